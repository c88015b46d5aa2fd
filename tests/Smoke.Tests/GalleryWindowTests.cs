/*
 * Runs the game's gallery mode on a temporary copy of the content, cut down to three levels of
 * which the middle one cannot load, and checks what it leaves behind. The helpers first copy the
 * assets and rewrite the catalog and the build list; the game then runs as its own process, and
 * its exit code, output, single pictures and contact sheet are examined in turn. The order of the
 * levels passed to KeepLevels matters, because the sheet's tiles are looked up by that position.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tests.Scripts.Gallery;

namespace Smoke.Tests;

public class GalleryWindowTests
{
    /// <summary>
    /// A copy of the content whose catalog holds the Moon chapter and three levels, the second's scene broken: the
    /// gallery names the broken one, goes on in a fresh game to picture the third, and makes a sheet of all three.
    /// </summary>
    [WindowFact]
    public void The_gallery_pictures_each_level_at_rest_and_keeps_a_dark_tile_for_a_broken_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rollway-smoke", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(dir, "Assets");
        // The assets are found by climbing four folders up from the one that holds the game's DLL,
        // so this depends on the depth of the build output.
        CopyContent(Path.Combine(Path.GetDirectoryName(WindowRun.GameDll())!, "..", "..", "..", "..", "Assets"), assets);
        var broken = Path.Combine(assets, "Scenes", "Levels", "MoonLevel09.scene");
        var scene = File.ReadAllText(Path.Combine(assets, "Scenes", "Levels", "MoonLevel02.scene"));
        // Only the first match is replaced, putting a string where the scene holds a number.
        // Replace returns its input unchanged when nothing matches, so the next assertion proves
        // that the scene was really altered.
        File.WriteAllText(broken, new Regex("\"orthographicSize\": [0-9.]+").Replace(scene, "\"orthographicSize\": \"wide\"", 1));
        Assert.Contains("\"wide\"", File.ReadAllText(broken));
        KeepLevels(assets, "MoonLevel01", "MoonLevel09", "MoonLevel02");
        var pictures = Path.Combine(dir, "gallery");

        var (exit, output) = WindowRun.Run(TimeSpan.FromSeconds(300), "--gallery", pictures, "--assets", assets);

        // One broken level makes the whole run end with code 3, even though the other two are
        // pictured.
        Assert.True(exit == 3, $"exit code {exit}:\n{output}");
        Assert.Contains("Gallery: Scenes/Levels/MoonLevel09 did not load: ", output);
        Assert.Contains("MoonLevel09.scene", output);
        Assert.Contains("Gallery: 2 of 3 levels pictured in " + pictures, output);
        Assert.False(File.Exists(Path.Combine(pictures, "MoonLevel09.png")));

        var first = PngFile.Read(Path.Combine(pictures, "MoonLevel01.png"));
        var second = PngFile.Read(Path.Combine(pictures, "MoonLevel02.png"));
        foreach (var (name, picture) in new[] { ("MoonLevel01", first), ("MoonLevel02", second) })
        {
            var (glow, amber) = Count(picture);
            Assert.True(glow > 40, $"{name}: {glow} pixels of the waiting ball");
            Assert.True(amber > 100, $"{name}: {amber} pixels of the amber block");
        }
        Assert.True(Difference(first, second) > 0.05, "the two levels' pictures are alike");

        var sheet = PngFile.Read(Path.Combine(pictures, LevelGallery.SheetFile));
        // The expected layout is computed from three tiles, the broken level included, and the
        // size of a full picture.
        var layout = ContactSheet.LayoutFor(3, first.width, first.height);
        Assert.Equal((layout.width, layout.height), (sheet.width, sheet.height));
        // Tiles count from zero, so tile 1 belongs to MoonLevel09, the second name given to
        // KeepLevels; its centre must have the colour for a missing picture.
        var (mx, my) = layout.Tile(1);
        var missing = sheet[mx + layout.thumbnailWidth / 2, my + layout.thumbnailHeight / 2];
        Assert.Equal(ContactSheet.MissingColour, (missing.r, missing.g, missing.b));
        var (fx, fy) = layout.Tile(0);
        var (sheetGlow, _) = Count(Crop(sheet, fx, fy, layout.thumbnailWidth, layout.thumbnailHeight));
        // The ball covers far fewer pixels in a thumbnail than in the full picture, hence a
        // threshold of 2 here against 40 above.
        Assert.True(sheetGlow > 2, "the first tile does not show the first level's ball");
    }

    private static void CopyContent(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // The path is relative to the source root, so this skips top-level entries whose names
            // begin with Scripts, not folders of that name deeper down.
            if (relative.StartsWith("Scripts", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    // The catalog keeps its first chapter screen and the named levels, the build list the same levels.
    private static void KeepLevels(string assets, params string[] levels)
    {
        var catalogPath = Path.Combine(assets, "Resources", "LevelsSettings.json");
        var catalog = JsonNode.Parse(File.ReadAllText(catalogPath))!;
        var entries = catalog["levels"]!.AsArray();
        // The first named level must be in the catalog, or First throws; its entry is the pattern
        // for any level that has none.
        var template = entries.First(e => e!["_scenePath"]?.GetValue<string>() == "Scenes/Levels/" + levels[0])!;
        var kept = new JsonArray(entries[0]!.DeepClone());
        foreach (var level in levels)
        {
            // A JsonNode can have only one parent, so an entry must be cloned before it can join
            // the new array.
            var entry = entries.FirstOrDefault(e => e!["_scenePath"]?.GetValue<string>() == "Scenes/Levels/" + level)?.DeepClone() ?? template.DeepClone();
            entry["_scenePath"] = "Scenes/Levels/" + level;
            // A fresh id keeps an entry cloned from the template from sharing the id of the level
            // it was copied from.
            entry["_id"] = Guid.NewGuid().ToString();
            kept.Add(entry);
        }
        catalog["levels"] = kept;
        File.WriteAllText(catalogPath, catalog.ToJsonString());

        var buildPath = Path.Combine(assets, "BuildScenes.json");
        var build = JsonNode.Parse(File.ReadAllText(buildPath))!.AsArray();
        var scenes = new JsonArray();
        foreach (var scene in build)
        {
            var path = scene!.GetValue<string>();
            // Scenes outside the levels folder keep their order at the front; the named levels are
            // appended after them.
            if (!path.StartsWith("Scenes/Levels/", StringComparison.Ordinal)) scenes.Add(path);
        }
        foreach (var level in levels) scenes.Add("Scenes/Levels/" + level);
        File.WriteAllText(buildPath, scenes.ToJsonString());
    }

    private static (int glow, int amber) Count(Picture picture)
    {
        int glow = 0, amber = 0;
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
            {
                var (r, g, b, _) = picture[x, y];
                if (r > 200 && g > 215 && b > 225) glow++;
                if (r > 150 && g > 100 && b < 110 && r > b + 60) amber++;
            }
        return (glow, amber);
    }

    // The share of pixels whose colour differs by more than a little between two pictures of one size.
    private static double Difference(Picture a, Picture b)
    {
        // The loop below uses one index for both pixel arrays, so the sizes must match first.
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int differ = 0;
        // Each pixel takes four values, and the fourth, alpha, is ignored. The three channel
        // differences are summed: 10 + 10 + 10 makes 30 and does not count, 11 + 10 + 10 does.
        for (int i = 0; i < a.rgba.Length; i += 4)
            if (Math.Abs(a.rgba[i] - b.rgba[i]) + Math.Abs(a.rgba[i + 1] - b.rgba[i + 1]) + Math.Abs(a.rgba[i + 2] - b.rgba[i + 2]) > 30) differ++;
        return differ / (double)(a.width * a.height);
    }

    /// <summary>
    /// The rectangle must lie wholly inside the source, since nothing is clamped here.
    /// </summary>
    private static Picture Crop(Picture source, int x, int y, int w, int h)
    {
        var crop = new Picture(w, h);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++) crop[px, py] = source[x + px, y + py];
        return crop;
    }
}
