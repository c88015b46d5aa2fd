namespace Smoke.Tests;

/// <summary>The first level played in the window by the effect tour: each feedback effect shows in its picture.</summary>
public class EffectShotsWindowTests
{
    /// <summary>Where the pictures stay for a person to look at.</summary>
    public static string KeptFolder => Path.Combine(Path.GetTempPath(), "rollway-effect-screenshots");

    private static readonly string[] Moments =
        ["rest", "loss-flight", "block-flash", "no-energy", "stuck-punch", "failed-ball", "hint-in", "hint-out", "gain-flight", "win-punch", "rewind-3"];

    private readonly record struct Mean(double r, double g, double b)
    {
        public double luminance => 0.2126 * r + 0.7152 * g + 0.0722 * b;

        public double saturation => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
    }

    private static Mean Average(PngImage image, double left, double top, double right, double bottom)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(image.height * top); y < (int)(image.height * bottom); y += 2)
            for (int x = (int)(image.width * left); x < (int)(image.width * right); x += 2)
            {
                var p = image.Pixel(x, y);
                r += p.r; g += p.g; b += p.b; n++;
            }
        return new Mean(r / n, g / n, b / n);
    }

    private static int Count(PngImage image, Func<byte, byte, byte, bool> test, double left = 0, double top = 0, double right = 1, double bottom = 1)
    {
        int n = 0;
        for (int y = (int)(image.height * top); y < (int)(image.height * bottom); y++)
            for (int x = (int)(image.width * left); x < (int)(image.width * right); x++)
            {
                var p = image.Pixel(x, y);
                if (test(p.r, p.g, p.b)) n++;
            }
        return n;
    }

    private static bool White(byte r, byte g, byte b) => r > 235 && g > 240 && b > 245;

    [WindowFact]
    public void Each_feedback_effect_of_the_first_level_is_seen_in_the_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rollway-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shots = Path.Combine(dir, "shots");

        var (exit, output) = WindowRun.Run(TimeSpan.FromSeconds(420), "--effect-shots", shots, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var p = new Dictionary<string, PngImage>();
        Directory.CreateDirectory(KeptFolder);
        foreach (var moment in Moments)
        {
            var path = Path.Combine(shots, moment + ".png");
            Assert.True(File.Exists(path), "no picture " + moment + ":\n" + output);
            File.Copy(path, Path.Combine(KeptFolder, moment + ".png"), overwrite: true);
            p[moment] = PngImage.Load(path);
        }

        // the tapped block glows white over the middle of the course
        int restWhite = Count(p["rest"], White, 0.4, 0.4, 0.6, 0.7);
        int flashWhite = Count(p["block-flash"], White, 0.4, 0.4, 0.6, 0.7);
        Assert.True(flashWhite > restWhite + 1500, $"flash: {flashWhite} white pixels against {restWhite} at rest");

        // no energy left: the ball beats in gold
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 150 && b < g - 25 && r > b + 60;
        int restGold = Count(p["rest"], Gold, 0.2, 0.4, 0.45, 0.8);
        int fastGold = Count(p["no-energy"], Gold, 0.2, 0.4, 0.45, 0.8);
        Assert.True(fastGold > restGold + 150, $"fast pulse: {fastGold} gold pixels against {restGold} at rest");

        // the stuck punch closes in dark red and dull around the edges
        var restCorner = Average(p["rest"], 0, 0.75, 0.15, 1);
        var stuckCorner = Average(p["stuck-punch"], 0, 0.75, 0.15, 1);
        Assert.True(stuckCorner.r - stuckCorner.b > restCorner.r - restCorner.b + 8, $"stuck corner {stuckCorner} against {restCorner}");

        // the failed ball has gone dark: nothing glows white on the course any more
        Assert.True(Count(p["failed-ball"], White, 0.15, 0.15, 0.85, 0.85) < 30, "the failed ball still glows");
        Assert.True(Count(p["rest"], White, 0.15, 0.15, 0.85, 0.85) > 200, "the waiting ball does not glow");

        // the hint shows well into its fade-in, and fainter halfway through its fade-out: the band of its text stands
        // out from the sky above it, less so as it fades
        double Standing(PngImage image) => Average(image, 0.27, 0.28, 0.68, 0.34).luminance - Average(image, 0.27, 0.2, 0.68, 0.24).luminance;
        double hintIn = Standing(p["hint-in"]), hintOut = Standing(p["hint-out"]);
        Assert.True(hintIn > 8 && hintOut > hintIn * 0.1 && hintOut < hintIn * 0.8, $"hint: {hintIn:0.0} fading in, {hintOut:0.0} fading out");

        // the win flash lights the edges of the picture in gold; rewinding at speed 3 washes it out
        var before = Average(p["gain-flight"], 0, 0.75, 0.15, 1);
        var win = Average(p["win-punch"], 0, 0.75, 0.15, 1);
        Assert.True(win.luminance > before.luminance + 10 && win.r - win.b > before.r - before.b + 15, $"win corner {win} against {before}");
        var played = Average(p["gain-flight"], 0.2, 0.55, 0.33, 0.75);
        var rewound = Average(p["rewind-3"], 0.2, 0.55, 0.33, 0.75);
        Assert.True(rewound.saturation < played.saturation * 0.7, $"rewind {rewound} against {played}");
    }
}
