using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Asynchronous waits resumed by the frame loop, on the main thread, at fixed points of the frame:
/// physics-step waits after each step's callbacks, frame waits and delays in the frame-tasks phase.
/// A cancelled wait resumes at its next check and throws <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class FrameTasks
{
    internal enum WaitKind : byte
    {
        NextFrame,
        NextPhysicsStep,
        ScaledDelay,
        UnscaledDelay,
    }

    private struct Entry
    {
        public Action continuation;
        public CancellationToken token;
        public double due;
        public long stamp;
        public WaitKind kind;
    }

    private readonly Time _time;
    private List<Entry> _frameWaits = new(64);
    private List<Entry> _frameScratch = new(64);
    private List<Entry> _physicsWaits = new(64);
    private List<Entry> _physicsScratch = new(64);
    private long _physicsSteps;

    public FrameTasks(Time time) => _time = time;

    /// <summary>Resumes in the next frame's frame-tasks phase.</summary>
    public FrameAwaitable NextFrame(CancellationToken token = default) => new(this, WaitKind.NextFrame, 0, token);

    /// <summary>Resumes after the next physics step (its hooks, tweens, world step and callbacks).</summary>
    public FrameAwaitable NextPhysicsStep(CancellationToken token = default) => new(this, WaitKind.NextPhysicsStep, 0, token);

    /// <summary>Resumes once <paramref name="seconds"/> of scaled (or unscaled) time have passed.</summary>
    public FrameAwaitable Delay(float seconds, bool ignoreTimeScale = false, CancellationToken token = default) =>
        ignoreTimeScale
            ? new(this, WaitKind.UnscaledDelay, _time.unscaledTime + (double)seconds, token)
            : new(this, WaitKind.ScaledDelay, _time.time + (double)seconds, token);

    public async Task DelayFrames(int frames, CancellationToken token = default)
    {
        for (int i = 0; i < frames; i++) await NextFrame(token);
    }

    /// <summary>Waits frame after frame until <paramref name="condition"/> holds; false when <paramref name="timeoutSeconds"/> (scaled; negative: none) ran out first.</summary>
    public async Task<bool> WaitUntil(Func<bool> condition, float timeoutSeconds = -1, CancellationToken token = default)
    {
        double end = timeoutSeconds < 0 ? double.MaxValue : _time.time + (double)timeoutSeconds;
        while (!condition())
        {
            if (_time.time >= end) return false;
            await NextFrame(token);
        }
        return true;
    }

    public int pendingCount => _frameWaits.Count + _physicsWaits.Count;

    internal void Enqueue(WaitKind kind, double due, CancellationToken token, Action continuation)
    {
        var entry = new Entry { continuation = continuation, token = token, due = due, kind = kind };
        if (kind == WaitKind.NextPhysicsStep)
        {
            entry.stamp = _physicsSteps;
            _physicsWaits.Add(entry);
        }
        else
        {
            entry.stamp = _time.frameCount;
            _frameWaits.Add(entry);
        }
    }

    /// <summary>Frame-tasks phase.</summary>
    internal void RunFrameWaits()
    {
        if (_frameWaits.Count == 0) return;
        (_frameWaits, _frameScratch) = (_frameScratch, _frameWaits);
        int frame = _time.frameCount;
        for (int i = 0; i < _frameScratch.Count; i++)
        {
            var e = _frameScratch[i];
            bool due = e.token.IsCancellationRequested || e.kind switch
            {
                WaitKind.NextFrame => e.stamp < frame,
                WaitKind.ScaledDelay => _time.time >= e.due,
                _ => _time.unscaledTime >= e.due,
            };
            if (due) e.continuation();
            else _frameWaits.Add(e);
        }
        _frameScratch.Clear();
    }

    /// <summary>Physics-tasks phase, once per physics step.</summary>
    internal void RunPhysicsWaits()
    {
        long step = _physicsSteps++;
        if (_physicsWaits.Count == 0) return;
        (_physicsWaits, _physicsScratch) = (_physicsScratch, _physicsWaits);
        for (int i = 0; i < _physicsScratch.Count; i++)
        {
            var e = _physicsScratch[i];
            if (e.stamp <= step || e.token.IsCancellationRequested) e.continuation();
            else _physicsWaits.Add(e);
        }
        _physicsScratch.Clear();
    }
}
