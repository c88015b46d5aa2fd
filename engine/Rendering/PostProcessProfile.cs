namespace Engine.Rendering;

/// <summary>The effects of a volume at full weight. Zero (white for the filter) means no change.</summary>
public sealed class PostProcessProfile
{
    /// <summary>Glow around emissive and very bright pixels.</summary>
    public float bloomIntensity;

    /// <summary>Darkened corners, 0 to 1.</summary>
    public float vignetteIntensity;

    public Color vignetteColor = Color.Black;

    /// <summary>-1 (grey) to 1 (twice as vivid).</summary>
    public float saturation;

    /// <summary>-1 to 1.</summary>
    public float contrast;

    /// <summary>Multiplies the image.</summary>
    public Color colorFilter = Color.White;

    /// <summary>Turns the hues around the colour wheel, in degrees.</summary>
    public float hueShift;
}
