using System.Numerics;
using Engine.Physics;

namespace Engine.Tweening;

/// <summary>
/// Tweens that drive a rigid body by kinematic moves in the physics step, so what the body meets is pushed
/// (a teleport would only overlap it). Their target is the body: killing or pausing the body's tweens reaches them.
/// </summary>
public static class RigidbodyTweenExtension
{
    extension(TweenManager tweens)
    {
        public Tweener<Vector3> MoveBody(Rigidbody body, Vector3 endValue, float duration) =>
            tweens.To(() => body.position, body.MovePosition, endValue, duration)
                .SetUpdate(UpdateType.Physics)
                .SetTarget(body);

        /// <summary>Turns the body along the shortest spherical arc to <paramref name="endValue"/>.</summary>
        public Tweener<Quaternion> RotateBody(Rigidbody body, Quaternion endValue, float duration) =>
            tweens.To(() => body.rotation, body.MoveRotation, endValue, duration)
                .SetUpdate(UpdateType.Physics)
                .SetTarget(body);
    }
}
