namespace Engine.Physics;

/// <summary>Called once when the other collider has left the trigger volume (not when either side is deactivated or destroyed).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
