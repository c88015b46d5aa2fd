using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A solid shape or a trigger volume on a node. A collider belongs to the nearest rigid body on its node or an ancestor
/// (a compound body); without one it is static and follows its node. Deactivating the node takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial? _material;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports other colliders entering and leaving it, and stops nothing.</summary>
    [SceneData] public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the node's local space.</summary>
    [SceneData] public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; the default material when none is set.</summary>
    [SceneData] public PhysicsMaterial? material
    {
        get => _material;
        set
        {
            _material = value;
            world?.MaterialChanged(this);
        }
    }

    internal PhysicsMaterial effectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => attached ? owner : FindRigidbody(node, registeredOnly: false);

    /// <summary>The world-space box around the shape, from the node's current pose.</summary>
    public Bounds bounds => ComputeBounds(node.localToWorldMatrix, node.lossyScale);

    // ---- physics world state ----

    internal PhysicsWorld? world;
    internal bool attached;
    internal Rigidbody? owner;
    internal JBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal int id;
    internal int syncedVersion;
    internal Vector3 bakedScale;
    internal Vector3 bakedOffset;
    internal Quaternion bakedRotation = Quaternion.Identity;

    /// <summary>
    /// The shapes of this collider at the origin of its own frame (the node's pose moved by <see cref="center"/>),
    /// with the node's scale applied. A concave shape is allowed only on static and kinematic bodies.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> output, bool allowConcave);

    /// <summary>Turn of the shape within the node (a capsule along x or z).</summary>
    internal virtual Quaternion shapeRotation => Quaternion.Identity;

    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale);

    protected internal override void OnEnable()
    {
        world = services.TryGet<PhysicsModule>()?.world;
        world?.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveCollider(this);
        world = null;
    }

    /// <summary>Size, centre or trigger flag changed: the shapes are made again.</summary>
    private protected void ShapeChanged() => world?.RebuildCollider(this);

    /// <summary>The nearest rigid body on the node or an ancestor; with <paramref name="registeredOnly"/>, only one already in the world.</summary>
    internal static Rigidbody? FindRigidbody(Node from, bool registeredOnly)
    {
        for (var n = from; n is not null; n = n.parent)
        {
            var components = n.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Rigidbody rb || rb.isDestroyed || !rb.isActiveAndEnabled) continue;
                if (registeredOnly && rb.body is null) continue;
                return rb;
            }
        }
        return null;
    }

    /// <summary>Absolute value of a local-to-world matrix applied to half-extents: the world half-extents of a turned box.</summary>
    internal static Vector3 RotatedExtents(Matrix4x4 m, Vector3 half) => new(
        MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
        MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
        MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
}
