using Kestrelworks.Common;

namespace Game.Session;

/// <summary>The pause flag turned on or off, or pausing became allowed or forbidden.</summary>
public sealed class PauseGameEvent : EnumEvent<PauseGameEvent.Type>
{
    public enum Type
    {
        StartPause = 0,
        EndPause = 1,
        CanPause = 2,
        CanNotPause = 3,
    }

    public PauseGameEvent(Type type) : base(type)
    {
    }
}
