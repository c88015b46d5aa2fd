using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Puzzle;

/// <summary>A reacting block that slides by one offset per step, and back.</summary>
public class Translate : TriggerReact
{
    [Inject] private TweenManager _tweens = null!;

    /// <summary>The offset of one step: world units, or with <c>_relative</c>, block sizes along the block's own axes.</summary>
    [SceneData] private Vector3 _direction = new(0, 0, 1);
    [SceneData] private bool _relative = true;

    protected override void CreateNextTransformState()
    {
        base.CreateNextTransformState();
        var offset = _relative ? Vector3.Transform(_direction * sharedMeshSize, node.rotation) : _direction;
        nextTransformState.worldPosition = node.position + offset * currentTransformState.direction;
    }

    // Kinematic moves, so the ball in the way is pushed rather than passed through.
    protected override void AnimateToState(TransformState transformState, float duration)
    {
        KillBodyTweens();
        AnimateBody(_tweens.MoveBody(rigidbody, transformState.worldPosition, duration), animationEase, onAnimateToStateComplete);
    }

    protected override void CancelActionAndGoBackToState(TransformState transformState)
    {
        base.CancelActionAndGoBackToState(transformState);
        KillBodyTweens();
        AnimateBody(_tweens.MoveBody(rigidbody, transformState.worldPosition, cancelAnimationDuration), cancelEase, onCancelAnimationComplete);
    }
}
