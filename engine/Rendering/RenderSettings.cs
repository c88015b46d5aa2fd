namespace Engine.Rendering;

/// <summary>Scene-wide light and background.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above (normals facing up) ...</summary>
    public Color ambientSky = new(0.45f, 0.5f, 0.6f);

    /// <summary>... and from below; normals in between get a blend.</summary>
    public Color ambientGround = new(0.2f, 0.2f, 0.25f);

    /// <summary>When set, the background is a vertical gradient instead of the camera's colour.</summary>
    public bool backgroundGradient;

    public Color backgroundTop = new(0.16f, 0.18f, 0.3f);

    public Color backgroundBottom = new(0.06f, 0.07f, 0.12f);

    /// <summary>Bloom always present, before the volumes add theirs.</summary>
    public float baseBloom;

    public Palette? palette { get; internal set; }
}
