using Engine.Physics;
using Engine.Scenes;

namespace Game.Booster;

/// <summary>A freeze volume: while the ball is inside, the given axes of its body are locked; it gets its own back on the way out.</summary>
public sealed class FreezePhysics : BaseBoosterOrConstraint
{
    /// <summary>The world axes locked while the ball is inside, on top of those it already had.</summary>
    [SceneData] private RigidbodyConstraints _constraintsToAdd = RigidbodyConstraints.None;

    private RigidbodyConstraints _originalConstraints = RigidbodyConstraints.None;

    protected override void AfterTriggerEnter()
    {
        if (currentBallBody is not { } body) return;
        _originalConstraints = body.constraints;
        body.constraints = _originalConstraints | _constraintsToAdd;
    }

    protected override void AfterTriggerExit()
    {
        if (currentBallBody is { } body) body.constraints = _originalConstraints;
    }
}
