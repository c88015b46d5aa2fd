namespace Engine.Physics;

/// <summary>Called once when a contact reported by <see cref="ICollisionEnterHandler"/> has ended (not on deactivation).</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
