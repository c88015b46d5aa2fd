/*
 * Runs the real game on the test course, once with its usual assets and once at the lowest
 * quality, and checks each screenshot by its colours. The first test counts pixels in colour bands
 * and the second also reads the alpha bytes. Each run writes to a folder of its own, named by a
 * new GUID, so runs share neither pictures nor game data.
 */
namespace Smoke.Tests;

public class TestCourseWindowTests
{
    [WindowFact]
    public void The_test_course_is_drawn_in_a_window_and_its_screenshot_shows_the_course()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rollway-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "course.png");

        var (exit, output) = WindowRun.Run(TimeSpan.FromSeconds(180),
            "--scene", "Scenes/Dev/TestCourse", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot:\n" + output);
        var image = PngImage.Load(shot);
        // No --size is passed, so this is also the check of the default window size.
        Assert.Equal((1280, 720), (image.width, image.height));

        // The bands are tested independently, so a pixel may count in more than one or in none,
        // and the counts need not add up to total.
        int total = image.width * image.height, darkBlue = 0, block = 0, amber = 0, glow = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                distinct.Add((r << 16) | (g << 8) | b);
                // Dark blue means blue leads red by more than 10 and the channels sum to less than
                // 240: (20, 25, 60) counts, (100, 110, 180) does not.
                if (b > r + 10 && b > g && r + g + b < 240) darkBlue++;
                if (b > 180 && r > 100 && g > 110) block++;
                if (r > 190 && g > 120 && g < 210 && b < 120) amber++;
                if (r > 200 && g > 215 && b > 225) glow++;
            }

        // Checked first, so a blank frame is reported as such and not as missing background or
        // blocks.
        Assert.True(distinct.Count > 2000, $"only {distinct.Count} colours: the frame looks blank");
        // The large areas are held to a share of the frame, here 368,640 of 921,600 pixels; the
        // small objects below have fixed counts.
        Assert.True(darkBlue > total * 0.4, $"night background on {darkBlue * 100.0 / total:0.#}% of the frame");
        Assert.True(block > total * 0.04, $"light course blocks on {block * 100.0 / total:0.##}% of the frame");
        Assert.True(amber > 500, $"{amber} pixels of the amber moving block");
        Assert.True(glow > 300, $"{glow} white pixels of the glowing ball");
        var corner = image.Pixel(5, image.height - 5);
        Assert.True(corner.b > corner.r && corner.r + corner.g + corner.b < 150, $"bottom corner {corner} is not the dark background");
    }

    [WindowFact]
    public void At_the_lowest_quality_the_screenshot_is_opaque_and_shows_the_course()
    {
        // the lowest quality draws the frame without post-processing, straight into the window: the alpha its
        // shaders write is what the saved picture gets
        var dir = Path.Combine(Path.GetTempPath(), "rollway-smoke", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(dir, "Assets");
        // The game gets a copy of the assets because the next step overwrites a settings file,
        // which must not happen in the repository. The copy also brings the Settings folder,
        // without which that write would throw.
        CopyTree(Path.Combine(Menus.GameWindowRun.RepositoryRoot, "Assets"), assets);
        File.WriteAllText(Path.Combine(assets, "Settings", "Quality.json"),
            """{ "levels": [ { "name": "High" }, { "name": "Low", "postProcessing": false, "particleDensity": 0.3 } ], "current": 1 }""");
        var shot = Path.Combine(dir, "low.png");

        // --assets has to point at the copy, or the game would not read the quality settings
        // written above.
        var (exit, output) = WindowRun.Run(TimeSpan.FromSeconds(180),
            "--assets", assets, "--scene", "Scenes/Dev/TestCourse", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var image = PngImage.Load(shot);
        int seeThrough = 0, block = 0;
        for (int i = 0; i < image.width * image.height; i++)
        {
            // Each pixel takes four bytes with alpha last: pixel 10 has its colour in bytes 40 to
            // 42 and its alpha in byte 43.
            if (image.rgba[i * 4 + 3] != 255) seeThrough++;
            byte r = image.rgba[i * 4], g = image.rgba[i * 4 + 1], b = image.rgba[i * 4 + 2];
            if (b > 180 && r > 100 && g > 110) block++;
        }
        Assert.True(seeThrough == 0, $"{seeThrough} pixels of the picture are transparent");
        Assert.True(block > image.width * image.height * 0.04, $"light course blocks on {block * 100.0 / (image.width * image.height):0.##}% of the frame");
        var corner = image.Pixel(5, image.height - 5);
        Assert.True(corner.b > corner.r && corner.r + corner.g + corner.b < 150, $"bottom corner {corner} is not the dark background");
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come before files because File.Copy does not create them. Relative paths keep
        // the tree's shape under the new root.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // Needed when the source has no subfolders; otherwise the root already exists and the call
        // does nothing.
        Directory.CreateDirectory(to);
        // File.Copy without an overwrite flag throws if the file exists, so the target must not
        // already hold any of these files.
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
