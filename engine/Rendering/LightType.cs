namespace Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light node's forward axis.</summary>
    Directional,
}
