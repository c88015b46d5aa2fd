namespace Engine.Raylib;

/// <summary>
/// Where the bloom can be other than zero. Only opaque emissive pixels keep a glow in the scene's alpha, so the
/// extract is zero outside them and the blur spreads it a known distance: passes scissored to these rectangles,
/// over targets cleared to zero, give the same image as passes over the whole screen.
/// </summary>
internal sealed class BloomRegion
{
    // the blur reads eight texels either way along the rows, then along the columns
    private const int BlurReach = 8;

    /// <summary>Scene pixels the extract reads (a pixel more on each side).</summary>
    public PixelRect source { get; private set; }

    /// <summary>Bloom texels the extract can make other than zero.</summary>
    public PixelRect texels { get; private set; }

    /// <summary>Bloom texels that can be other than zero after the blur along the rows.</summary>
    public PixelRect rows { get; private set; }

    /// <summary>Bloom texels that can be other than zero after the blur.</summary>
    public PixelRect blurred { get; private set; }

    /// <summary>Screen pixels the bloom reaches when it is scaled up.</summary>
    public PixelRect shown { get; private set; }

    public bool isEmpty => texels.isEmpty;

    /// <summary>From the pixels that glow, for a scene of <paramref name="width"/> × <paramref name="height"/> and its bloom targets.</summary>
    public void Compute(PixelRect glow, int width, int height, int bloomWidth, int bloomHeight)
    {
        var scene = new PixelRect(0, 0, width, height);
        var bloom = new PixelRect(0, 0, bloomWidth, bloomHeight);
        glow = glow.Intersect(scene);
        if (glow.isEmpty)
        {
            source = texels = rows = blurred = shown = PixelRect.Empty;
            return;
        }
        // a bloom texel samples the scene at its centre, filtered over the two nearest pixels each way
        float sx = width / (float)bloomWidth, sy = height / (float)bloomHeight;
        texels = new PixelRect(
            (int)MathF.Floor((glow.x0 - 2) / sx) - 1, (int)MathF.Floor((glow.y0 - 2) / sy) - 1,
            (int)MathF.Ceiling((glow.x1 + 1) / sx) + 1, (int)MathF.Ceiling((glow.y1 + 1) / sy) + 1).Intersect(bloom);
        source = new PixelRect(
            (int)MathF.Floor(texels.x0 * sx - 0.5f) - 1, (int)MathF.Floor(texels.y0 * sy - 0.5f) - 1,
            (int)MathF.Ceiling(texels.x1 * sx + 0.5f) + 1, (int)MathF.Ceiling(texels.y1 * sy + 0.5f) + 1).Intersect(scene);
        rows = texels.Grow(BlurReach, 0).Intersect(bloom);
        blurred = texels.Grow(BlurReach, BlurReach).Intersect(bloom);
        // a screen pixel samples the bloom at its centre, filtered over the two nearest texels each way
        shown = new PixelRect(
            (int)MathF.Floor((blurred.x0 - 2) * sx) - 1, (int)MathF.Floor((blurred.y0 - 2) * sy) - 1,
            (int)MathF.Ceiling((blurred.x1 + 1) * sx) + 1, (int)MathF.Ceiling((blurred.y1 + 1) * sy) + 1).Intersect(scene);
    }
}
