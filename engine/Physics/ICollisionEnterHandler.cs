namespace Engine.Physics;

/// <summary>
/// A component that hears its colliders start touching another solid collider: called once per contact start, in the
/// physics-callbacks phase, on the components of the collider's node and of its rigid body's node.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
