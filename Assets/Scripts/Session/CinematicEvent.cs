using Kestrelworks.Common;

namespace Game.Session;

/// <summary>A cinematic phase starts or stops; at a win, whether the win starts a cinematic.</summary>
public sealed class CinematicEvent : EnumEvent<CinematicEvent.Type>
{
    public enum Type
    {
        StartCinematic = 0,
        StopCinematic = 1,
        WinStartCinematic = 2,
        WinNoCinematic = 3,
    }

    public CinematicEvent(Type type) : base(type)
    {
    }
}
