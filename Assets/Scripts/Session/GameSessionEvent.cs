/*
 * Tells subscribers that GameSession has already stored a different current level index.
 */
using Kestrelworks.Common;

namespace Game.Session;

public sealed class GameSessionEvent : EnumEvent<GameSessionEvent.Type>
{
    public enum Type
    {
        CurrentLevelChanged = 0,
    }

    public GameSessionEvent(Type type) : base(type)
    {
    }
}
