namespace Engine.Physics;

/// <summary>
/// Surface of a collider. Where two bodies touch, the larger friction and the larger bounciness of the two apply.
/// A rigid body takes the material of its first solid collider.
/// </summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new();

    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float friction = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic).</summary>
    public float bounciness;
}
