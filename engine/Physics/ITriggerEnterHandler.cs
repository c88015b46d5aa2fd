namespace Engine.Physics;

/// <summary>
/// A component that hears another collider enter a trigger volume it takes part in: called once per crossing, in the
/// physics-callbacks phase, on the components of the collider's node and of its rigid body's node.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
