namespace Engine.Rendering;

public enum ParticleShape
{
    /// <summary>Directions within <c>angle</c> degrees of the node's up axis, from a disc of <c>radius</c>.</summary>
    Cone,

    /// <summary>Every direction, from a ball of <c>radius</c>.</summary>
    Sphere,
}
