using Tests.Scripts.Gallery;

namespace Smoke.Tests;

/// <summary>A PNG file the game wrote, read by the gallery's reader, for checking screenshots.</summary>
public sealed class PngImage
{
    private readonly Picture _picture;

    private PngImage(Picture picture) => _picture = picture;

    public int width => _picture.width;

    public int height => _picture.height;

    /// <summary>Rows top to bottom, 4 bytes per pixel.</summary>
    public byte[] rgba => _picture.rgba;

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public static PngImage Load(string path) => new(PngFile.Read(path));
}
