using Kestrelworks.Common;

namespace Game.Puzzle;

public sealed class TriggerEvent : EnumEvent<TriggerEvent.Type>
{
    public enum Type
    {
        UserInteractWithNoActionLeft = 0,
        Triggered = 1,
    }

    private static readonly TriggerEvent[] Shared = [new(Type.UserInteractWithNoActionLeft), new(Type.Triggered)];

    public TriggerEvent(Type type) : base(type)
    {
    }

    /// <summary>The one read-only signal of its kind: a tap fires it without making one (no record keeps it).</summary>
    public static TriggerEvent Of(Type type) => Shared[(int)type];
}
