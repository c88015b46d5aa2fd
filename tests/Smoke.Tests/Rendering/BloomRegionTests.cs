using Engine.Raylib;

namespace Smoke.Tests.Rendering;

/// <summary>
/// The bloom's passes run only inside the rectangles of a <see cref="BloomRegion"/>. Here the passes are followed
/// on the CPU the way the GPU samples (the scene read filtered at the bloom texels' centres, the blur texel by
/// texel, clamped at the edges), marking every value that can be other than zero: none may fall outside the
/// rectangles, or the picture loses part of its glow.
/// </summary>
public class BloomRegionTests
{
    public static TheoryData<int, int, int, int, int, int> Cases => new()
    {
        // scene width, height, then the glowing pixels x0, y0, x1, y1
        { 1280, 720, 600, 300, 640, 340 },
        { 1280, 720, 0, 0, 1, 1 },
        { 1280, 720, 1279, 719, 1280, 720 },
        { 1280, 720, 3, 5, 4, 6 },
        { 1366, 768, 700, 10, 713, 11 },
        { 801, 601, 797, 300, 801, 305 },
        { 803, 599, 2, 597, 9, 599 },
        { 322, 242, 100, 100, 260, 110 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_pass_makes_bloom_outside_the_rectangles_it_is_limited_to(int width, int height, int gx0, int gy0, int gx1, int gy1)
    {
        var (bw, bh) = PostProcessor.BloomSize(width, height);
        var glow = new PixelRect(gx0, gy0, gx1, gy1);
        var region = new BloomRegion();
        region.Compute(glow, width, height, bw, bh);

        var scene = new bool[width, height];
        for (int x = gx0; x < gx1; x++)
            for (int y = gy0; y < gy1; y++)
                scene[x, y] = true;

        // the extract: each texel reads the scene at its centre; only the texels of the region are drawn, and they
        // must find every pixel they read inside the part of the scene drawn again for them
        var extract = new bool[bw, bh];
        for (int i = 0; i < bw; i++)
            for (int j = 0; j < bh; j++)
            {
                bool any = false;
                foreach (var (x, y) in Footprint(i, j, width / (float)bw, height / (float)bh, width, height))
                {
                    any |= scene[x, y];
                    if (Inside(region.texels, i, j)) Assert.True(Inside(region.source, x, y), $"texel ({i}, {j}) reads pixel ({x}, {y}) outside {region.source}");
                }
                extract[i, j] = any;
                if (any) Assert.True(Inside(region.texels, i, j), $"texel ({i}, {j}) glows outside {region.texels}");
            }

        // the blur, seventeen taps along the rows, then along the columns
        var rows = Blur(extract, 1, 0);
        var blurred = Blur(rows, 0, 1);
        for (int i = 0; i < bw; i++)
            for (int j = 0; j < bh; j++)
            {
                if (rows[i, j]) Assert.True(Inside(region.rows, i, j), $"texel ({i}, {j}) blurred along its row outside {region.rows}");
                if (blurred[i, j]) Assert.True(Inside(region.blurred, i, j), $"blurred texel ({i}, {j}) outside {region.blurred}");
            }

        // the scale-up onto the screen: each pixel reads the bloom at its centre
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                bool any = false;
                foreach (var (i, j) in Footprint(x, y, bw / (float)width, bh / (float)height, bw, bh)) any |= blurred[i, j];
                if (any) Assert.True(Inside(region.shown, x, y), $"pixel ({x}, {y}) gets bloom outside {region.shown}");
            }
        Assert.True(Inside(region.shown, gx0, gy0), "the glowing pixels themselves are shown");
    }

    [Fact]
    public void Glow_off_the_screen_makes_an_empty_region()
    {
        var region = new BloomRegion();
        region.Compute(new PixelRect(1300, 10, 1400, 20), 1280, 720, 320, 180);
        Assert.True(region.isEmpty);
        Assert.True(region.shown.isEmpty);
    }

    [Fact]
    public void A_small_glow_keeps_the_passes_to_a_small_part_of_the_screen()
    {
        var region = new BloomRegion();
        region.Compute(new PixelRect(600, 300, 640, 340), 1280, 720, 320, 180);
        Assert.InRange(region.shown.width * region.shown.height, 1, 1280 * 720 / 10);
    }

    /// <summary>The texels a bilinear read at the centre of target texel (i, j) touches, for a target this many times smaller.</summary>
    private static IEnumerable<(int, int)> Footprint(int i, int j, float scaleX, float scaleY, int width, int height)
    {
        float u = (i + 0.5f) * scaleX - 0.5f, v = (j + 0.5f) * scaleY - 0.5f;
        int x = (int)MathF.Floor(u), y = (int)MathF.Floor(v);
        for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
                yield return (Math.Clamp(x + dx, 0, width - 1), Math.Clamp(y + dy, 0, height - 1));
    }

    /// <summary>One pass of the seventeen-tap blur along (dx, dy).</summary>
    private static bool[,] Blur(bool[,] from, int dx, int dy)
    {
        int w = from.GetLength(0), h = from.GetLength(1);
        var to = new bool[w, h];
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                for (int k = -8; k <= 8; k++)
                    to[i, j] |= from[Math.Clamp(i + k * dx, 0, w - 1), Math.Clamp(j + k * dy, 0, h - 1)];
        return to;
    }

    private static bool Inside(PixelRect r, int x, int y) => x >= r.x0 && x < r.x1 && y >= r.y0 && y < r.y1;
}
