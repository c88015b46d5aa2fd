using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public struct RaycastHit
{
    public Collider collider;

    /// <summary>World point where the ray entered the collider.</summary>
    public Vector3 point;

    /// <summary>Surface normal at <see cref="point"/>.</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The node of the body that was hit: the rigid body's node when the collider belongs to one, else the collider's own node.</summary>
    public readonly Node node => collider.attachedRigidbody?.node ?? collider.node;
}
