using Engine.Raylib;

namespace Smoke.Tests;

public class FontAtlasSizeTests
{
    [Theory]
    [InlineData(23.4f, 23)]
    [InlineData(23.6f, 24)]
    [InlineData(18f, 18)]
    [InlineData(1f, FontAtlasSize.Smallest)]
    public void Text_at_its_own_size_or_shrunk_is_drawn_from_the_atlas_of_its_own_size(float size, int atlas)
    {
        Assert.Equal(atlas, FontAtlasSize.For(size, 1f));
        Assert.Equal(atlas, FontAtlasSize.For(size, 0.37f));
        Assert.Equal(atlas, FontAtlasSize.For(size, 0f));
    }

    [Fact]
    public void Grown_text_is_drawn_from_an_atlas_no_smaller_and_at_most_an_eighth_larger_than_it_shows()
    {
        for (float drawn = 4f; drawn < 400f; drawn += 0.37f)
        {
            int atlas = FontAtlasSize.For(drawn / 1.25f, 1.25f);
            int exact = FontAtlasSize.Exact(drawn);
            Assert.InRange(atlas, exact, Math.Max(exact + 2, (int)MathF.Ceiling(exact * 1.125f)));
        }
    }

    [Fact]
    public void Texts_of_a_session_s_scale_animations_share_a_few_atlases()
    {
        // popups growing in and punched labels, each frame at another scale on the real clock
        float[] sizes = [14f, 18f, 24f, 32f, 48f];
        var atlases = new HashSet<int>();
        var random = new Random(7);
        foreach (float size in sizes)
            for (int frame = 0; frame < 2000; frame++)
                atlases.Add(FontAtlasSize.For(size, (float)random.NextDouble() * 1.2f));

        // the texts' own sizes and a rung or two above each; one atlas per pixel size would be 55 here
        Assert.Superset(sizes.Select(s => (int)s).ToHashSet(), atlases);
        Assert.InRange(atlases.Count, sizes.Length, 3 * sizes.Length);
    }
}
