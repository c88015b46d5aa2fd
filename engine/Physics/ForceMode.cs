namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector. Every mode takes effect in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force (mass-dependent), applied over the step.</summary>
    Force = 0,

    /// <summary>An acceleration (mass-independent), applied over the step.</summary>
    Acceleration = 1,

    /// <summary>An instant impulse (mass-dependent).</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity (mass-independent).</summary>
    VelocityChange = 3,
}
