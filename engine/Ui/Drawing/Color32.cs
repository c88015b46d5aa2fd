namespace Engine.Ui;

/// <summary>A colour with 8-bit channels, the tint of a mesh vertex.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static Color32 FromColor(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public Color ToColor() => Color.FromBytes(r, g, b, a);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);
}
