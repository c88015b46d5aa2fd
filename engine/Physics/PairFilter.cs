using Engine.Scenes;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Sees every pair of shapes whose boxes overlap during a step. It keeps apart the layers that the collision matrix
/// separates, and takes out of the library's contact solving the pairs that only report: anything with a trigger,
/// and kinematic or static bodies meeting each other. Those go to the contact tracker, which tests them itself.
/// </summary>
internal sealed class PairFilter(Layers layers, ContactTracker tracker) : IBroadPhaseFilter
{
    /// <summary>Kinematic bodies report touching static and kinematic colliders (the library itself ignores such pairs).</summary>
    public bool kinematicEvents = true;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.collider;
        var b = sb.collider;
        if (!Collide(a.node.layer, b.node.layer)) return false;
        if (a.isTrigger || b.isTrigger)
        {
            // Two static colliders never report; a body must take part.
            if (a.owner is not null || b.owner is not null) tracker.AddCandidate(a, b);
            return false;
        }
        bool dynamicA = a.owner is { isKinematic: false };
        bool dynamicB = b.owner is { isKinematic: false };
        if (dynamicA || dynamicB) return true;
        if (kinematicEvents && (a.owner is not null || b.owner is not null)) tracker.AddCandidate(a, b);
        return false;
    }

    private bool Collide(int layerA, int layerB) =>
        (uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count || layers.Collide(layerA, layerB);
}
