using Tests.Scripts.Gallery;

namespace Smoke.Tests;

/// <summary>A PNG file the game wrote, read by the gallery's reader, for checking screenshots.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Rows top to bottom, 4 bytes per pixel.</summary>
    public byte[] rgba { get; }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public static PngImage Load(string path)
    {
        var picture = PngFile.Read(path);
        return new PngImage(picture.width, picture.height, picture.rgba);
    }
}
