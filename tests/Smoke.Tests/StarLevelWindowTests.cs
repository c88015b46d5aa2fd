/*
 * Replays a recorded star level in the real game and inspects the pictures saved at three moments
 * of it. Each picture is judged by counting pixels within loose colour bands, not by comparing it
 * with a stored image, so small drawing differences do not fail the test.
 */
namespace Smoke.Tests;

public class StarLevelWindowTests
{
    [WindowFact]
    public void A_star_level_played_from_its_recording_shows_its_theme_its_bumper_and_the_ball_at_rest_in_motion_and_at_the_win()
    {
        var (dir, exit, output) = WindowRun.Replay("StarLevel02.testdata.json", "star", TimeSpan.FromSeconds(240));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("Win Gold", output);
        foreach (var moment in new[] { "rest", "motion", "win" })
        {
            var path = Path.Combine(dir, "star-" + moment + ".png");
            Assert.True(File.Exists(path), "no picture " + moment + ":\n" + output);
            var image = PngImage.Load(path);
            int glow = 0, bumper = 0;
            var distinct = new HashSet<int>();
            // Steps of two in both directions sample a quarter of the pixels, so the limits below
            // count samples: 150 hits stand for about 600 pixels.
            for (int y = 0; y < image.height; y += 2)
                for (int x = 0; x < image.width; x += 2)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    // Packs the three channels into one integer, a separate value for each colour,
                    // so the set's size is the number of colours seen.
                    distinct.Add((r << 16) | (g << 8) | b);
                    if (r > 200 && g > 215 && b > 225) glow++;
                    // The bumper's violet post.
                    if (r > 120 && r < 215 && g < 150 && b > 200 && b > r + 30) bumper++;
                }
            Assert.True(distinct.Count > 500, $"{moment}: only {distinct.Count} colours, the frame looks blank");
            Assert.True(glow > 40, $"{moment}: {glow} pixels of the glowing ball");
            Assert.True(bumper > 150, $"{moment}: {bumper} pixels of the violet bumper");
            // The Star night behind the course: violet, red above green (the Moon's is blue, green above red).
            var (br, bg, bb) = image.Pixel(6, image.height / 3);
            Assert.True(br > bg && bb > br, $"{moment}: the background ({br}, {bg}, {bb}) is not the Star theme's violet");
        }
    }
}
