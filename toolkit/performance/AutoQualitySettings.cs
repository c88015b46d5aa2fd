/*
 * Adjusts rendering quality to the measured frame rate, in a cycle that starts over after its
 * verdict. Update feeds every frame to MeasureFps, which closes a window once two seconds have
 * built up and adds that window's rate to a sum. With five windows in, UpdateQualitySettings
 * averages them, moves at most one level and clears the sums, so a further step needs five new
 * windows.
 */
using Engine.Composition;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Kestrelworks.Performance;

/// <summary>
/// Measures the frame rate over two seconds of frame time, five times, then steps the quality level once: towards
/// the cheaper end of the list below 25 frames per second, towards the better end above 120.
/// </summary>
public sealed class AutoQualitySettings : Component
{
    [Inject(optional = true)] private RenderingModule? _rendering = null;
    [Inject] private Time _time = null!;

    private const float _measureInterval = 2.0f;
    private const int _maxMeasureCount = 5;
    private float _elapsedTime;
    private int _frameCount;
    private int _measureCount;
    private float _totalFps;
    private QualitySettings? _quality;

    /// <summary>
    /// Looked up on use and kept once found; stays null without a rendering module, and the
    /// measurements are then discarded.
    /// </summary>
    private QualitySettings? Quality => _quality ??= _rendering?.quality;

    protected override void Update()
    {
        MeasureFps();
        if (_measureCount > _maxMeasureCount - 1) UpdateQualitySettings();
    }

    private void MeasureFps()
    {
        _elapsedTime += _time.deltaTime;
        _frameCount++;
        if (_elapsedTime < _measureInterval) return;
        _measureCount++;
        // Divides by the time really gathered, which may overshoot the interval: 41 frames in 2.05
        // s count as 20.
        _totalFps += _frameCount / _elapsedTime;
        _elapsedTime = 0;
        _frameCount = 0;
    }

    private void UpdateQualitySettings()
    {
        float average = _totalFps / _measureCount;
        var quality = Quality;
        if (quality is not null)
        {
            // Higher indices are cheaper: window rates summing to 110 average 22, so the index
            // rises by one unless already last.
            if (average < 25f && !IsMaxQualitySettings(quality))
            {
                quality.SetQualityLevel(quality.GetQualityLevel() + 1, applyExpensiveChanges: true);
                DebugLogQualityChanged(quality);
            }
            else if (average > 120f && !IsMinQualitySettings(quality))
            {
                quality.SetQualityLevel(quality.GetQualityLevel() - 1, applyExpensiveChanges: true);
                DebugLogQualityChanged(quality);
            }
        }
        _measureCount = 0;
        _totalFps = 0;
        _elapsedTime = 0;
    }

    /// <summary>At the last (cheapest) level of the list.</summary>
    private static bool IsMaxQualitySettings(QualitySettings quality) => quality.GetQualityLevel() >= quality.names.Count - 1;

    private static bool IsMinQualitySettings(QualitySettings quality) => quality.GetQualityLevel() <= 0;

    private void DebugLogQualityChanged(QualitySettings quality) =>
        log.Info("Quality settings changed. Level is now : " + quality.currentName);
}
