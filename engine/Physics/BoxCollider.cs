/*
 * Keeps a box size, from which it makes the physics shape and the world bounds.
 */
using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, in the node's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [SceneData] public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Abs drops the sign of a mirrored scale, and the floor keeps a flat box from having zero
    /// thickness: size 0 becomes 0.0001.
    /// </summary>
    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> output, bool allowConcave) =>
        output.Add(new ColliderBoxShape(this, Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f)).ToJ()));

    /// <summary>
    /// Size goes in unscaled because localToWorld carries the scale.
    /// </summary>
    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale) =>
        new(Vector3.Transform(center, localToWorld), 2f * RotatedExtents(localToWorld, _size * 0.5f));
}
