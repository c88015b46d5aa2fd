using Engine.Scenes;

namespace Game.Booster;

/// <summary>
/// A force volume: every physics step the ball spends inside it, unless the game is paused, it is pushed along the
/// volume's direction; used once, it leaves the course when the ball comes out.
/// </summary>
public sealed class BallBoosterForceConstraint : BaseBoosterOrConstraint
{
    /// <summary>Force units, applied continuously (scaled by the step as forces are).</summary>
    [SceneData] private float _force = 10f;

    protected override void FixedUpdate()
    {
        if (!active || currentBallBody is not { } body) return;
        if (pauseService is not null && pauseService.pause) return;
        body.AddForce(_force * normalizedRelativeDirection);
    }

    protected override void AfterTriggerExit()
    {
        if (runOnlyOnce) node.SetActive(false);
    }
}
