using System.Numerics;

namespace Game.Booster;

/// <summary>A booster: on entry it changes the ball's speed and keeps its heading; used once, it leaves the course.</summary>
public sealed class BallBooster : BaseBoosterOrConstraint
{
    protected override void AfterTriggerEnter()
    {
        UpdateBodySpeed();
        if (runOnlyOnce) node.SetActive(false);
    }

    private void UpdateBodySpeed()
    {
        if (currentBallBody is not { } body) return;
        Vector3 velocity = body.velocity;
        float magnitude = velocity.Length();
        body.velocity = Normalized(velocity) * CalculateSpeed(speedTransformation, magnitude, speed);
    }
}
