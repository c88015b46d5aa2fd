/*
 * Describes a capsule by radius, total height and axis. WorldSize applies the node's scale and
 * gives the radius and half the length of the straight middle part; CreateShapes and ComputeBounds
 * both start from it, so they use the same dimensions. The shape is built along y, and
 * shapeRotation supplies the turn to x or z.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/>, along the local axis
/// <see cref="direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // Refused here because the switches below treat any other value as y.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (x), 1 (y) or 2 (z)");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    // The library's capsule runs along y; x and z capsules are turned onto it.
    internal override Quaternion shapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Length follows the scale along the axis, radius the larger scale across it. Radius 0.5,
    /// height 2 and scale (1, 3, 2) along y give r = 0.5 * 2 = 1 and half = 3 - 1 = 2.
    /// </summary>
    private (float radius, float halfLength) WorldSize(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axis = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(MathF.Abs(_radius) * across, 1e-4f);
        // Height includes both caps, so one radius comes off its half; a height below the diameter
        // clamps to 0 and leaves a sphere.
        float half = MathF.Max(MathF.Abs(_height) * axis * 0.5f - r, 0f);
        return (r, half);
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> output, bool allowConcave)
    {
        var (r, half) = WorldSize(scale);
        output.Add(new ColliderCapsuleShape(this, r, 2f * half));
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        var axis = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var worldCenter = Vector3.Transform(center, localToWorld);
        // Normalised because half is already scaled; the matrix would otherwise apply the scale
        // twice.
        var worldAxis = Vector3.Normalize(Vector3.TransformNormal(axis, localToWorld));
        var a = worldCenter + worldAxis * half;
        var b = worldCenter - worldAxis * half;
        // Boxes the two cap centres, then widens by r on each axis, as a sphere reaches equally
        // far in every direction.
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }
}
