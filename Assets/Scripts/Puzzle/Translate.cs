using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Puzzle;

/// <summary>A reacting block that slides by one offset per step, and back.</summary>
public class Translate : TriggerReact
{
    private static readonly Func<TweenManager, Rigidbody, Vector3, float, Tweener<Vector3>> MakeMove =
        static (tweens, body, to, duration) => tweens.MoveBody(body, to, duration);

    private Tweener<Vector3>? _move;

    protected override void PrepareBodyTween() => PrepareBodyTween(ref _move, MakeMove, node.position);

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
        AnimateBody(RestartBodyTween(ref _move, MakeMove, transformState.worldPosition, duration), animationEase, onAnimateToStateComplete);
    }

    protected override void CancelActionAndGoBackToState(TransformState transformState)
    {
        base.CancelActionAndGoBackToState(transformState);
        AnimateBody(RestartBodyTween(ref _move, MakeMove, transformState.worldPosition, cancelAnimationDuration), cancelEase, onCancelAnimationComplete);
    }
}
