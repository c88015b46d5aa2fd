namespace Tests.Scripts.Gallery;

/// <summary>An 8-bit RGBA picture in memory, rows top to bottom: what the gallery reads, draws on and writes.</summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} pixels has no pixels");
        this.width = width;
        this.height = height;
        rgba = new byte[checked(width * height * 4)];
    }

    public Picture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Four bytes a pixel, red first.</summary>
    public byte[] rgba { get; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            int i = Index(x, y);
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        set
        {
            int i = Index(x, y);
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = value;
        }
    }

    /// <summary>Paints a rectangle, clipped to the picture.</summary>
    public void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) colour)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++) this[px, py] = (colour.r, colour.g, colour.b, 255);
    }

    /// <summary>
    /// Draws <paramref name="source"/> shrunk (or grown) into the rectangle at (x, y) of w × h: each pixel the mean of
    /// the source pixels it covers, so thin lines and text fade rather than vanish.
    /// </summary>
    public void DrawScaled(Picture source, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int ty = 0; ty < h; ty++)
        {
            int sy0 = ty * source.height / h, sy1 = Math.Max(sy0 + 1, (ty + 1) * source.height / h);
            for (int tx = 0; tx < w; tx++)
            {
                int sx0 = tx * source.width / w, sx1 = Math.Max(sx0 + 1, (tx + 1) * source.width / w);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = source.Index(sx, sy);
                        r += source.rgba[i];
                        g += source.rgba[i + 1];
                        b += source.rgba[i + 2];
                        n++;
                    }
                int px = x + tx, py = y + ty;
                if (px >= 0 && py >= 0 && px < width && py < height) this[px, py] = ((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
            }
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside a {width}x{height} picture");
        return (y * width + x) * 4;
    }
}
