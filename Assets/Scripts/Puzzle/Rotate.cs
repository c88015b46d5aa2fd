using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Engine;
using Engine.Tweening;
using Kestrelworks.Animation;

namespace Game.Puzzle;

/// <summary>A reacting block that turns by one rotation per step about its own axes, and back.</summary>
public class Rotate : TriggerReact
{
    private static readonly Func<TweenManager, Rigidbody, Quaternion, float, Tweener<Quaternion>> MakeTurn =
        static (tweens, body, to, duration) => tweens.TweenBodyRotation(body, to, duration);

    private Tweener<Quaternion>? _turn;

    protected override void PrepareBodyTween() => PrepareBodyTween(ref _turn, MakeTurn, node.rotation);

    /// <summary>Euler angles of one step, in degrees.</summary>
    [SceneData] private Vector3 _rotate = new(0, 90, 0);

    protected override void CreateNextTransformState()
    {
        base.CreateNextTransformState();
        nextTransformState.worldRotation = node.rotation * MathUtil.FromEuler(_rotate * currentTransformState.direction);
    }

    // Kinematic turns along the shortest arc, so contacts respond to the motion.
    protected override void AnimateToState(TransformState transformState, float duration)
    {
        AnimateBody(RestartBodyTween(ref _turn, MakeTurn, transformState.worldRotation, duration), animationEase, onAnimateToStateComplete);
    }

    protected override void CancelActionAndGoBackToState(TransformState transformState)
    {
        base.CancelActionAndGoBackToState(transformState);
        AnimateBody(RestartBodyTween(ref _turn, MakeTurn, currentTransformState.worldRotation, cancelAnimationDuration), cancelEase, onCancelAnimationComplete);
    }
}
