/*
 * Gives the physics world a sphere and its bounds, both sized by WorldRadius so they agree, and
 * reports a changed radius through ShapeChanged.
 */
using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; the node's largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [SceneData] public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Abs makes a negative radius count as positive, and the 1e-4 floor keeps a zero radius or
    /// scale from producing a zero-size sphere.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * JitterMath.MaxAbs(scale), 1e-4f);

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> output, bool allowConcave) =>
        output.Add(new ColliderSphereShape(this, WorldRadius(scale)));

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale) =>
        new(Vector3.Transform(center, localToWorld), new Vector3(2f * WorldRadius(scale)));
}
