namespace Engine.Rendering;

/// <summary>One entry of the quality list, from the most expensive (first) to the cheapest (last).</summary>
public sealed class QualityLevel
{
    public string name = "";

    /// <summary>Bloom, vignette and colour effects; off draws the scene straight to the screen.</summary>
    public bool postProcessing = true;

    /// <summary>Fraction of each particle system's particles drawn.</summary>
    public float particleDensity = 1f;
}
