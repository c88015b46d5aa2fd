/*
 * Answers ray casts and sphere or box overlap tests by searching the physics world's dynamic tree
 * and mapping the shapes found back to colliders. Both kinds of query filter through AcceptProxy,
 * which reads the mask and trigger choice from fields, so a query sets these before filtering and
 * must finish before another starts on the same instance. A ray cast leaves the exact test to the
 * tree. An overlap first gathers proxies by bounding box, then runs the narrow phase on those that
 * pass the filter.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Ray casts and overlap tests against the world's solid colliders, with a layer mask.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _physics;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _proxies = new(64);
    private int _mask;
    private bool _includeTriggers;

    public PhysicsQueries(PhysicsWorld physics)
    {
        _physics = physics;
        _rayPre = AcceptProxy;
        _rayPost = AcceptHit;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparisons also reject NaN, which a plain "<= 0" test would let through.
        if (!(length > 0) || !(maxDistance > 0)) return false;
        var dir = (direction / length).ToJ();
        _mask = mask;
        _includeTriggers = false;
        var tree = _physics.jitter.DynamicTree;
        // Since dir has unit length, lambda is a world distance: direction (0,0,5) becomes
        // (0,0,1), and a surface 3 units away gives 3, not 0.6.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit.collider = shape.collider;
        hit.distance = lambda;
        hit.point = origin + direction / length * lambda;
        hit.normal = normal.ToNumerics();
        return true;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && (_includeTriggers || !s.collider.isTrigger) && InMask(s.collider);

    // A ray that starts inside a collider does not hit it.
    private static bool AcceptHit(DynamicTree.RayCastResult result) =>
        result.Lambda > 0 || result.Normal.LengthSquared() > 0;

    private bool InMask(Collider c)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both -1
        // and 32. Without it, 1 << 32 would wrap to 1 << 0 and test layer 0's bit.
        int layer = c.node.layer;
        return (uint)layer < 32 && (_mask & (1 << layer)) != 0;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask, bool includeTriggers)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref sphere, JQuaternion.Identity, center.ToJ(), box, results, mask, includeTriggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int mask, bool includeTriggers)
    {
        // A negative half extent counts as its absolute value, for the shape and for its bounding
        // box alike.
        var half = Vector3.Abs(halfExtents);
        var shape = SupportPrimitives.CreateBox(half.ToJ());
        var extents = Collider.RotatedExtents(Matrix4x4.CreateFromQuaternion(rotation), half);
        var box = new JBoundingBox((center - extents).ToJ(), (center + extents).ToJ());
        return Overlap(ref shape, Quaternion.Normalize(rotation).ToJ(), center.ToJ(), box, results, mask, includeTriggers);
    }

    private int Overlap<T>(ref T query, JQuaternion orientation, JVector position, JBoundingBox box, List<Collider> results, int mask, bool includeTriggers)
        where T : struct, ISupportMappable
    {
        results.Clear();
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _physics.jitter.DynamicTree.Query(ref sink, box);
        _mask = mask;
        _includeTriggers = includeTriggers;
        foreach (var proxy in _proxies)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)shape).collider;
            // A collider can own several shapes, each with its own proxy, but is reported once.
            if (results.Contains(c)) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(query, shape, orientation, body.Orientation, position, body.Position)) continue;
            // Tree order depends on the tree's history; callers get the colliders in the order they entered the world.
            int at = results.Count;
            while (at > 0 && results[at - 1].id > c.id) at--;
            // With ids 2, 5, 9 in the list and 7 arriving, the scan stops at index 2 and gives 2,
            // 5, 7, 9.
            results.Insert(at, c);
        }
        _proxies.Clear();
        return results.Count;
    }

    /// <summary>
    /// Copies of this struct share the one list reference, so proxies added through any copy reach
    /// _proxies.
    /// </summary>
    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
