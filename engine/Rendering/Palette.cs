using Engine.Application;

namespace Engine.Rendering;

/// <summary>
/// A look: background gradient, ambient light, the key light's colour and strength, and named colours that
/// materials pick up ("block", "ball", ...). Read from "Assets/Resources/Palettes/NAME.json".
/// </summary>
public sealed class Palette : IContentLoaded
{
    public string name = "";

    public Color backgroundTop = new(0.16f, 0.18f, 0.3f);

    public Color backgroundBottom = new(0.06f, 0.07f, 0.12f);

    public Color ambientSky = new(0.45f, 0.5f, 0.6f);

    public Color ambientGround = new(0.2f, 0.2f, 0.25f);

    public Color lightColor = Color.White;

    public float lightIntensity = 1f;

    /// <summary>Bloom strength of the look's base post-processing (emission glow).</summary>
    public float bloom = 0.8f;

    public Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public bool TryGetColor(string colourName, out Color color) => colors.TryGetValue(colourName, out color);

    public void OnLoaded(string displayPath)
    {
        if (string.IsNullOrEmpty(name)) name = Path.GetFileNameWithoutExtension(displayPath);
        if (!(lightIntensity >= 0)) throw new ContentException(displayPath, "lightIntensity", "expected a number of 0 or more");
    }
}
