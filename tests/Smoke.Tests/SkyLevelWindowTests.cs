namespace Smoke.Tests;

public class SkyLevelWindowTests
{
    [WindowFact]
    public void The_first_sky_level_played_from_its_recording_shows_the_trail_on_its_way_and_the_ball_coming_out_of_the_exit()
    {
        // Frames of exact game time, so the trail is caught in flight however slowly the machine draws.
        var (dir, exit, output) = WindowRun.Replay("SkyLevel01.testdata.json", "sky", TimeSpan.FromSeconds(300), "--fixed-clock");

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("Win Gold", output);
        var trail = Load(dir, "trail", output);
        var cameOut = Load(dir, "exit", output);

        // In flight: the golden trail is there, and the ball is not yet on the high track beyond the exit ring.
        Assert.True(Gold(trail) > 150, $"{Gold(trail)} pixels of the golden trail");
        Assert.True(Glow(trail, BeyondTheExit) < 10, $"{Glow(trail, BeyondTheExit)} pixels of a glowing ball beyond the exit while it is carried");
        // Out: the ball glows there.
        Assert.True(Glow(cameOut, BeyondTheExit) > 40, $"{Glow(cameOut, BeyondTheExit)} pixels of the glowing ball just out of the exit");
    }

    // Where the level's camera shows the high track just beyond the exit ring, at 1280 x 720.
    private static readonly (int left, int top, int right, int bottom) BeyondTheExit = (640, 90, 780, 210);

    private static PngImage Load(string dir, string moment, string output)
    {
        var path = Path.Combine(dir, "sky-" + moment + ".png");
        Assert.True(File.Exists(path), "no picture " + moment + ":\n" + output);
        return PngImage.Load(path);
    }

    private static int Gold(PngImage image) => Count(image, (0, 0, image.width, image.height), (r, g, b) => r > 200 && g > 130 && g < 230 && b < 140);

    private static int Glow(PngImage image, (int left, int top, int right, int bottom) area) => Count(image, area, (r, g, b) => r > 235 && g > 240 && b > 245);

    private static int Count(PngImage image, (int left, int top, int right, int bottom) area, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = area.top; y < Math.Min(area.bottom, image.height); y += 2)
            for (int x = area.left; x < Math.Min(area.right, image.width); x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
