/*
 * Replays the recorded first level in a real window and checks the pictures saved at rest, in
 * motion and at the win. Each picture is first tested for variety of colour and for the ball's and
 * block's pixels, then the ball's place is compared between rest and motion. The run's exit code
 * and output are checked before any picture is loaded, so a failed run reports its own log.
 */
namespace Smoke.Tests;

public class FirstLevelWindowTests
{
    [WindowFact]
    public void The_first_level_played_from_its_recording_is_seen_at_rest_in_motion_and_at_the_win()
    {
        var (dir, exit, output) = WindowRun.Replay("MoonLevel01.testdata.json", "level", TimeSpan.FromSeconds(240));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("Win Gold", output);
        var pictures = new Dictionary<string, PngImage>();
        foreach (var moment in new[] { "rest", "motion", "win" })
        {
            var path = Path.Combine(dir, "level-" + moment + ".png");
            Assert.True(File.Exists(path), "no picture " + moment + ":\n" + output);
            pictures[moment] = PngImage.Load(path);
        }

        foreach (var (moment, image) in pictures)
        {
            int glow = 0, amber = 0;
            var distinct = new HashSet<int>();
            for (int y = 0; y < image.height; y += 2)
                for (int x = 0; x < image.width; x += 2)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    // Packs the three channels into one int, so equal colours collide in the set
                    // and its size is the number of different colours sampled.
                    distinct.Add((r << 16) | (g << 8) | b);
                    if (r > 200 && g > 215 && b > 225) glow++;
                    if (r > 150 && g > 100 && b < 110 && r > b + 60) amber++;
                }
            Assert.True(distinct.Count > 500, $"{moment}: only {distinct.Count} colours, the frame looks blank");
            Assert.True(glow > 40, $"{moment}: {glow} pixels of the glowing ball");
            // The block flashes white while it slides, which is when the ball is seen in motion.
            if (moment != "motion") Assert.True(amber > 100, $"{moment}: {amber} pixels of the amber block");
        }
        // The ball has rolled between the first two pictures.
        Assert.NotEqual(BallCentre(pictures["rest"]), BallCentre(pictures["motion"]));
    }

    // The course's part of the window: the HUD's white texts and buttons above and below would outweigh the ball.
    private static (int x, int y) BallCentre(PngImage image)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = image.height / 8; y < image.height * 5 / 6; y++)
            for (int x = 0; x < image.width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 235 && g > 240 && b > 245) { sx += x; sy += y; n++; }
            }
        // Integer division by 20 sorts the centre into 20-pixel cells, so mean x values of 405 and
        // 415 both give 20 and count as the same place. With no white pixel the result is (-1,
        // -1), which no real centre can give.
        return n == 0 ? (-1, -1) : ((int)(sx / n) / 20, (int)(sy / n) / 20);
    }
}
