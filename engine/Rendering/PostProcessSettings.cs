/*
 * Accumulates the volume effects of one frame in a value that starts at neutral and takes one
 * Blend call per volume. Amounts add up, the vignette colour is mixed by share, and the colour
 * filters multiply.
 */
namespace Engine.Rendering;

/// <summary>The effects of every active volume blended by weight, as the frame draws them.</summary>
public struct PostProcessSettings
{
    public float bloomIntensity;
    public float vignetteIntensity;
    public Color vignetteColor;
    public float saturation;
    public float contrast;
    public Color colorFilter;
    public float hueShift;

    public static PostProcessSettings neutral => new() { colorFilter = Color.White, vignetteColor = Color.Black };

    public readonly bool isNeutral => bloomIntensity <= 0 && vignetteIntensity <= 0 && saturation == 0 && contrast == 0 && hueShift == 0
        && colorFilter == Color.White;

    /// <summary>Adds a profile at a weight; the weight is clamped to 0..1 (a punch may overshoot).</summary>
    public void Blend(PostProcessProfile p, float weight)
    {
        float w = Math.Clamp(weight, 0f, 1f);
        if (w <= 0) return;
        bloomIntensity += p.bloomIntensity * w;
        if (p.vignetteIntensity > 0)
        {
            float before = vignetteIntensity;
            vignetteIntensity = Math.Clamp(vignetteIntensity + p.vignetteIntensity * w, 0f, 1f);
            // The colour moves by this profile's share of the new total: 0.4 raised to 0.8 gives
            // 0.5, an even mix; from 0 the share is 1, the profile's colour alone.
            float share = vignetteIntensity > 0 ? (vignetteIntensity - before) / vignetteIntensity : 0f;
            vignetteColor = Color.Lerp(vignetteColor, p.vignetteColor, share);
        }
        saturation += p.saturation * w;
        contrast += p.contrast * w;
        hueShift += p.hueShift * w;
        // At weight 0.5 a filter channel of 0.6 becomes 0.8, so a weak volume tints less.
        var f = Color.Lerp(Color.White, p.colorFilter, w);
        colorFilter = new Color(colorFilter.r * f.r, colorFilter.g * f.g, colorFilter.b * f.b, 1f);
    }
}
