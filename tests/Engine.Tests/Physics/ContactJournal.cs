/*
 * Lets tests assert on physics callbacks after the frames have run. The handlers append to one
 * list, so its order is the order of arrival across triggers and collisions. Only a collision
 * enter overwrites the last* fields, so after an exit or a trigger event they still describe the
 * latest enter.
 */
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it gets, as "Enter Other" lines, with the last collision's details.</summary>
public sealed class ContactJournal : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
{
    public readonly List<string> lines = [];
    public ContactPoint lastContact;
    public System.Numerics.Vector3 lastRelativeVelocity;
    public Collider? lastOther;
    public Node? lastOtherNode;
    /// <summary>
    /// Stays -1 until the first collision enter.
    /// </summary>
    public int lastOtherLayer = -1;
    public bool lastOtherIsTrigger;

    public void OnTriggerEnter(Collider other) => lines.Add("TriggerEnter " + other.node.name);

    public void OnTriggerExit(Collider other) => lines.Add("TriggerExit " + other.node.name);

    public void OnCollisionEnter(Collision collision)
    {
        lines.Add("CollisionEnter " + collision.node.name);
        lastContact = collision.contact;
        lastRelativeVelocity = collision.relativeVelocity;
        lastOther = collision.collider;
        lastOtherNode = collision.node;
        lastOtherLayer = collision.layer;
        lastOtherIsTrigger = collision.isTrigger;
    }

    public void OnCollisionExit(Collision collision) => lines.Add("CollisionExit " + collision.node.name);

    /// <summary>
    /// Counts whole-line, case-sensitive matches, so the text must be complete, as in
    /// "CollisionEnter Floor".
    /// </summary>
    public int Count(string line) => lines.Count(l => l == line);
}
