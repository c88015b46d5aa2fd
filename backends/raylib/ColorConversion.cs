/*
 * Converts engine colours to raylib's byte colours, or to float vectors that keep values outside 0
 * to 1.
 */
using System.Numerics;

namespace Engine.Raylib;

internal static class ColorConversion
{
    /// <summary>
    /// Clamping before the cast stops wrap-around: 1.2 gives 306, stored as 255, not 50.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(this Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public static Vector3 Rgb(this Color c) => new(c.r, c.g, c.b);

    public static Vector4 Rgba(this Color c) => new(c.r, c.g, c.b, c.a);
}
