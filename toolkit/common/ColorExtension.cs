using Engine;

namespace Kestrelworks.Common;

/// <summary>
/// HDR intensity of a colour, in the convention where a brightest channel of 191/255 is intensity 0 and each step
/// of intensity doubles it.
/// </summary>
public static class ColorExtension
{
    private const float ZeroIntensityChannel = 191f / 255f;

    /// <summary>log2 of the brightest of r, g, b over 191/255; minus infinity for a black colour.</summary>
    public static float GetIntensity(this Color color) => MathF.Log2(Brightest(color) / ZeroIntensityChannel);

    /// <summary>The colour divided, alpha included, so that its brightest channel is 191/255.</summary>
    public static Color GetColorWithZeroIntensity(this Color color)
    {
        float f = Brightest(color) / ZeroIntensityChannel;
        return new Color(color.r / f, color.g / f, color.b / f, color.a / f);
    }

    /// <summary>Same hue, brightest channel at 191/255 × 2^intensity; alpha scales with it.</summary>
    public static Color SetIntensity(this Color color, float intensity) => color.GetColorWithZeroIntensity() * MathF.Pow(2f, intensity);

    private static float Brightest(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b));
}
