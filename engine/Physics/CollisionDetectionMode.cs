namespace Engine.Physics;

/// <summary>How a body looks for contacts between steps.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the step's poses only; a fast thin body may pass through a thin wall.</summary>
    Discrete = 0,

    /// <summary>Contacts are predicted along the body's motion over the step.</summary>
    Continuous = 1,

    /// <summary>Contacts are predicted along the body's linear and angular motion (speculative contacts).</summary>
    ContinuousSpeculative = 2,
}
