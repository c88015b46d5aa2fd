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

    private static readonly ClickFxEvent[] Shared =
        [new(Type.Click), new(Type.ClickInteractive), new(Type.ClickInteractiveNoAction), new(Type.ClickBall), new(Type.ClickBallNoAction)];

    public ClickFxEvent(Type type) : base(type)
    {
    }

    /// <summary>The one read-only signal of its kind: a click fires it without making one (no record keeps it).</summary>
    public static ClickFxEvent Of(Type type) => Shared[(int)type];
}
