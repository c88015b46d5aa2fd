using System.Numerics;

namespace Engine.Ui;

/// <summary>Pointer events carry the position in panel units and the button (0 primary).</summary>
public abstract class PointerEventBase<T> : PooledEvent<T> where T : PointerEventBase<T>, new()
{
    public Vector2 position { get; internal set; }

    /// <summary>Position relative to the current target's border box (set as the event reaches each element).</summary>
    public Vector2 localPosition => currentTarget == null ? position : currentTarget.WorldToLocal(position);

    public int button { get; internal set; }
    public int pointerId { get; internal set; }

    public static T GetPooled(Vector2 position, int button = 0)
    {
        var evt = GetPooled();
        evt.position = position;
        evt.button = button;
        return evt;
    }

    protected override void Reset()
    {
        base.Reset();
        position = default;
        button = 0;
        pointerId = 0;
    }
}
