namespace Engine.Raylib;

/// <summary>Framebuffer pixels counted from the bottom left as GL counts them, ends excluded.</summary>
internal readonly record struct PixelRect(int x0, int y0, int x1, int y1)
{
    public int width => Math.Max(0, x1 - x0);

    public int height => Math.Max(0, y1 - y0);
}
