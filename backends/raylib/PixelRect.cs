namespace Engine.Raylib;

/// <summary>Framebuffer pixels counted from the bottom left as GL counts them, ends excluded; empty when it has no width or height.</summary>
internal readonly record struct PixelRect(int x0, int y0, int x1, int y1)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool isEmpty => x1 <= x0 || y1 <= y0;

    public int width => Math.Max(0, x1 - x0);

    public int height => Math.Max(0, y1 - y0);

    public PixelRect Union(PixelRect o) =>
        isEmpty ? o : o.isEmpty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));

    public bool Overlaps(PixelRect o) => !isEmpty && !o.isEmpty && x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(x0, o.x0), Math.Max(y0, o.y0), Math.Min(x1, o.x1), Math.Min(y1, o.y1));
        return r.isEmpty ? Empty : r;
    }

    public PixelRect Grow(int dx, int dy) => isEmpty ? Empty : new(x0 - dx, y0 - dy, x1 + dx, y1 + dy);
}
