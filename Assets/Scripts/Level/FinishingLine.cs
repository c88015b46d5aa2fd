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
        if (Trigger.IsBall(other.node) && !_levelState.playerHasWon) _levelState.BallReachTheEndAndForget();
    }
}
