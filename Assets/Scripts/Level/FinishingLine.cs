using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Game.Level;

namespace Game.Puzzle;

/// <summary>
/// The finish volume: the ball crossing it ends the run, once. Later crossings (replays) are left to the recorder,
/// which reports the end of each replay itself.
/// </summary>
public sealed class FinishingLine : Component, ITriggerEnterHandler
{
    [Inject] private LevelState _levelState = null!;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (IsBall(other.node) && !_levelState.playerHasWon) _levelState.BallReachTheEndAndForget();
    }

    // The ball's node or its colliding child.
    private static bool IsBall(Node go) => go.CompareTag("Ball") || (go.parent is { } parent && parent.CompareTag("Ball"));
}
