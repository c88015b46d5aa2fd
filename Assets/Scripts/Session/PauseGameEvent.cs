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

    private static readonly PauseGameEvent[] Shared = [new(Type.StartPause), new(Type.EndPause), new(Type.CanPause), new(Type.CanNotPause)];

    public PauseGameEvent(Type type) : base(type)
    {
    }

    /// <summary>The one read-only signal of its kind (no record keeps it).</summary>
    public static PauseGameEvent Of(Type type) => Shared[(int)type];
}
