/*
 * Starts the game through WindowRun.Run and judges --size only by its exit code, its output and
 * its screenshot.
 */
namespace Smoke.Tests;

/// <summary>--size WxH on the real executable: the window opens at that size, and a bad value stops the game at once.</summary>
public class SizeOptionWindowTests
{
    [WindowFact]
    public void The_window_opens_at_the_size_asked_for()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rollway-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "small.png");

        var (exit, output) = WindowRun.Run(TimeSpan.FromSeconds(180),
            "--scene", "Scenes/Dev/TestCourse", "--frames", "30", "--size", "800x600", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var image = PngImage.Load(shot);
        // The picture's size stands for the window's. It differs from the 1280x720 that a run
        // without --size gives, so an ignored option fails here.
        Assert.Equal((800, 600), (image.width, image.height));
    }

    [WindowFact]
    public void A_bad_size_exits_2_with_one_line_that_names_it_before_the_usage()
    {
        var (exit, output) = WindowRun.Run(TimeSpan.FromSeconds(60), "--size", "12x");

        Assert.Equal(2, exit);
        // Trimming and dropping empty entries removes carriage returns and blank lines. The output
        // is standard output followed by standard error, so nothing else may be printed ahead of
        // the message.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("--size needs WIDTHxHEIGHT in pixels, from 320x240 to 16384x16384, not \"12x\"", lines[0]);
        Assert.StartsWith("Usage:", lines[1], StringComparison.Ordinal);
    }
}
