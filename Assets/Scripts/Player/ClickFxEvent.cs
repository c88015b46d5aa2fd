using Kestrelworks.Common;

namespace Game.Player;

/// <summary>A tap hit a plain block, an interactive object or the ball, able to act or not.</summary>
public sealed class ClickFxEvent : EnumEvent<ClickFxEvent.Type>
{
    public enum Type
    {
        Click = 0,
        ClickInteractive = 1,
        ClickInteractiveNoAction = 2,
        ClickBall = 3,
        ClickBallNoAction = 4,
    }

    public ClickFxEvent(Type type) : base(type)
    {
    }
}
