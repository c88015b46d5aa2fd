/*
 * Keeps a decoded PNG as one flat RGBA array, from which At takes single pixels and Mean averages
 * them over a rectangle.
 */
using Tests.Scripts.Gallery;

namespace Smoke.Tests.Menus;

/// <summary>A PNG file the game saved, read by the gallery's reader into RGBA pixels.</summary>
public sealed class PngPicture
{
    private PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    private readonly byte[] _rgba;

    public int Width { get; }
    public int Height { get; }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        // Rows follow each other without padding: at a width of 1280, pixel (2, 1) starts at (1280
        // + 2) * 4 = 5128.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The mean colour of a rectangle.</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        // x1 and y1 are exclusive, and an empty rectangle leaves n at 0, which makes each mean
        // NaN.
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = At(x, y);
                r += p.r; g += p.g; b += p.b; n++;
            }
        return (r / n, g / n, b / n);
    }

    public static PngPicture Read(string path)
    {
        var picture = PngFile.Read(path);
        return new PngPicture(picture.width, picture.height, picture.rgba);
    }
}
