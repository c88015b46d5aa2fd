using System.Numerics;

namespace Engine.Ui;

/// <summary>A wheel turn over the pointer position; delta is in wheel notches, positive towards the start of a list (up).</summary>
public sealed class WheelEvent : PooledEvent<WheelEvent>
{
    public Vector2 position { get; internal set; }
    public float delta { get; internal set; }

    public static WheelEvent GetPooled(Vector2 position, float delta)
    {
        var evt = GetPooled();
        evt.position = position;
        evt.delta = delta;
        return evt;
    }

    protected override void Reset()
    {
        base.Reset();
        position = default;
        delta = 0;
    }
}
