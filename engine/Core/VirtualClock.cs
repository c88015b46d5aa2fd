namespace Engine.Core;

/// <summary>Advances exactly one fixed step per frame, so runs are reproducible bit for bit.</summary>
public sealed class VirtualClock : IClock
{
    private long _frames;
    private readonly double _step;

    public VirtualClock(double step = 1.0 / 60.0) => _step = step;

    public double Advance() => ++_frames * _step;
}
