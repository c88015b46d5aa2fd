using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// What a collision callback receives: the other collider and where the two touched.
/// One instance is reused for every callback: read it during the call, copy what must be kept.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider thisCollider { get; private set; } = null!;

    /// <summary>The rigid body the other collider belongs to, if any.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other collider's node.</summary>
    public Node node => collider.node;

    /// <summary>The physics layer of the other collider's node.</summary>
    public int layer => collider.node.layer;

    /// <summary>Whether the other collider is a trigger volume; pairs with a trigger report trigger callbacks, so this is false here.</summary>
    public bool isTrigger => collider.isTrigger;

    /// <summary>Velocity of the other side minus velocity of this side, just before the step in which they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public int contactCount => 1;

    public ContactPoint contact { get; private set; }

    public ContactPoint GetContact(int index) =>
        index == 0 ? contact : throw new ArgumentOutOfRangeException(nameof(index), index, "one contact point is reported");

    internal void Set(Collider self, Collider other, ContactPoint point, Vector3 relative)
    {
        thisCollider = self;
        collider = other;
        contact = point;
        relativeVelocity = relative;
    }

    public override string ToString() => $"Collision of {thisCollider.node.name} with {collider.node.name}";
}
