/*
 * Draws a frame rate and quality name label through the rendering module's overlay, while the
 * component is enabled. Update counts frames and recomputes the rate when the countdown runs out;
 * OnOverlay only formats the last result, so it shows 0.00 until the first refresh. Without a
 * rendering module nothing is registered for drawing.
 */
using System.Globalization;
using Engine.Composition;
using Engine.Core;
using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace Kestrelworks.Performance;

/// <summary>
/// Shows the frame rate and the quality level's name at the top left. The shown rate is refreshed every half second
/// of scaled game time, over the real time that passed meanwhile.
/// </summary>
public sealed class FpsCounter : Component, IOverlayDrawer
{
    [Inject] private Time _time = null!;

    private const float _updateInterval = 0.5f;
    private static readonly Rect LabelRect = new(5, 5, 100, 25);
    private readonly TextStyle _textStyle = new();
    private float _currentFps;
    private int _frameCounter;
    private float _timeAccumulator;
    private float _timeLeft = _updateInterval;
    [Inject(optional = true)] private RenderingModule? _rendering = null;

    protected override void OnEnable()
    {
        _rendering?.AddOverlayDrawer(this);
    }

    protected override void OnDisable() => _rendering?.RemoveOverlayDrawer(this);

    protected override void Start()
    {
        _timeLeft = _updateInterval;
        _textStyle.bold = true;
        _textStyle.normalTextColor = new Color(1f, 235f / 255f, 4f / 255f, 1f);
    }

    protected override void Update()
    {
        // Scaled time decides when to refresh, unscaled time is the divisor: at half speed 60
        // frames may span 0.5 s of game time but 1 s of real time, giving 60. While scaled time
        // stands still, the shown rate stays and the counts keep growing.
        _timeLeft -= _time.deltaTime;
        _timeAccumulator += _time.unscaledDeltaTime;
        _frameCounter++;
        if (_timeLeft > 0) return;
        _currentFps = _frameCounter / _timeAccumulator;
        _timeAccumulator = 0;
        _timeLeft = _updateInterval;
        _frameCounter = 0;
    }

    /// <summary>"{0:F2} FPS {1}", written without allocating.</summary>
    public void OnOverlay(DebugOverlay overlay)
    {
        Span<char> text = stackalloc char[128];
        if (!_currentFps.TryFormat(text, out int n, "F2", CultureInfo.InvariantCulture)) n = 0;
        " FPS ".AsSpan().CopyTo(text[n..]);
        n += 5;
        var name = _rendering?.quality.currentName ?? "";
        // Cuts a long name to the room left in the buffer: after "59.94 FPS " that is 118
        // characters.
        int copy = Math.Min(name.Length, text.Length - n);
        name.AsSpan(0, copy).CopyTo(text[n..]);
        overlay.Label(LabelRect, text[..(n + copy)], _textStyle);
    }
}
