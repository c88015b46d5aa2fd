using Engine.Scenes;

namespace Game.Puzzle;

/// <summary>
/// What fires a block's reaction: a tapped block or a volume the ball touches. Only the input kinds live here so
/// far; the firing itself comes with the puzzle elements.
/// </summary>
public class Trigger : Component
{
    /// <summary>What caused an action.</summary>
    public enum InputType
    {
        User = 0,
        Collision = 1,
        Trigger = 2,
        Replay = 3,
        BotReplay = 4,
    }
}
