using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Tests.Scripts;

/// <summary>
/// Tries tween-driven motion, in the physics step with in-back easing: of the node itself, of its rigid body (kinematic
/// moves of the physics), or both at once. The development scene
/// "Scenes/Dev/TestPhysics" gives the three commands keys (<see cref="TestPhysicsKeys"/>).
/// </summary>
public sealed class TestPhysics : Component
{
    [Inject] private TweenManager _tweens = null!;

    [SceneData] private Vector3 _direction = new(-1, 0, 0);
    [SceneData] private float _animationDuration = 1f;
    [SceneData] private Rigidbody? _rigidbody = null;

    /// <summary>Tweens the node's local position towards its world position plus its turned direction.</summary>
    public void MovePosition()
    {
        var target = Target();
        _tweens.To(() => node.localPosition, v => node.localPosition = v, target, _animationDuration)
            .SetEase(Ease.InBack)
            .SetUpdate(UpdateType.Physics)
            .SetTarget(node);
    }

    /// <summary>Tweens the rigid body's position to the same target by physics moves.</summary>
    public void MoveBody()
    {
        if (_rigidbody is null)
        {
            log.Warning("TestPhysics on " + node.name + " has no rigid body to move");
            return;
        }
        _tweens.MoveBody(_rigidbody, Target(), _animationDuration).SetEase(Ease.InBack);
    }

    public void MoveBoth()
    {
        MovePosition();
        MoveBody();
    }

    private Vector3 Target() => node.position + Vector3.Transform(_direction, node.rotation);
}
