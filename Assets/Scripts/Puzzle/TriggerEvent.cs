using Kestrelworks.Common;

namespace Game.Puzzle;

public sealed class TriggerEvent : EnumEvent<TriggerEvent.Type>
{
    public enum Type
    {
        UserInteractWithNoActionLeft = 0,
        Triggered = 1,
    }

    public TriggerEvent(Type type) : base(type)
    {
    }
}
