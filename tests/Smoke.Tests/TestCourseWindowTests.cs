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
        Assert.Equal((1280, 720), (image.width, image.height));

        int total = image.width * image.height, darkBlue = 0, block = 0, amber = 0, glow = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                distinct.Add((r << 16) | (g << 8) | b);
                if (b > r + 10 && b > g && r + g + b < 240) darkBlue++;
                if (b > 180 && r > 100 && g > 110) block++;
                if (r > 190 && g > 120 && g < 210 && b < 120) amber++;
                if (r > 200 && g > 215 && b > 225) glow++;
            }

        Assert.True(distinct.Count > 2000, $"only {distinct.Count} colours: the frame looks blank");
        Assert.True(darkBlue > total * 0.4, $"night background on {darkBlue * 100.0 / total:0.#}% of the frame");
        Assert.True(block > total * 0.04, $"light course blocks on {block * 100.0 / total:0.##}% of the frame");
        Assert.True(amber > 500, $"{amber} pixels of the amber moving block");
        Assert.True(glow > 300, $"{glow} white pixels of the glowing ball");
        var corner = image.Pixel(5, image.height - 5);
        Assert.True(corner.b > corner.r && corner.r + corner.g + corner.b < 150, $"bottom corner {corner} is not the dark background");
    }
}
