namespace Smoke.Tests.Menus;

/// <summary>Each menu screen drawn in the real window: its texts are there, and the themes colour the chapters apart.</summary>
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-menu-shots", Guid.NewGuid().ToString("N"));

    public MenuScreenshotTests() => Directory.CreateDirectory(_folder);

    /// <summary>Where the screenshots stay for a person to look at.</summary>
    public static string KeptFolder => Path.Combine(Path.GetTempPath(), "rollway-menu-screenshots");

    private PngPicture Shoot(string name, string? scene, string? dataDir = null, int frames = 90)
    {
        string shot = Path.Combine(_folder, name + ".png");
        var arguments = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dataDir ?? Path.Combine(_folder, "data-" + name) };
        if (scene != null) { arguments.Add("--scene"); arguments.Add(scene); }
        var (code, output) = GameWindowRun.Run([.. arguments]);
        Assert.True(code == 0, name + " exited with " + code + ":\n" + output);
        // a development start shows that screen, not the main menu the game would boot to
        if (scene != null) Assert.DoesNotContain("Active scene is MainMenu", output, StringComparison.Ordinal);
        Directory.CreateDirectory(KeptFolder);
        File.Copy(shot, Path.Combine(KeptFolder, name + ".png"), overwrite: true);
        return PngPicture.Read(shot);
    }

    /// <summary>Share of pixels in the band that stand out from the band's own mean: glyphs and buttons over a calm background.</summary>
    internal static double Detail(PngPicture p, double top, double bottom)
    {
        int y0 = (int)(p.Height * top), y1 = (int)(p.Height * bottom);
        int x0 = p.Width / 4, x1 = p.Width * 3 / 4;
        var mean = p.Mean(x0, y0, x1, y1);
        int standing = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = p.At(x, y);
                double d = Math.Abs(c.r - mean.r) + Math.Abs(c.g - mean.g) + Math.Abs(c.b - mean.b);
                if (d > 150) standing++;
                n++;
            }
        return (double)standing / n;
    }

    // the chapter screen and the medal gate move on by themselves after four seconds: shoot them early
    [Theory]
    [InlineData("MainMenu", null, 90)]
    [InlineData("ChooseMode", "Scenes/ChooseMode", 60)]
    [InlineData("Chapter", "Scenes/Chapter", 12)]
    [InlineData("NotEnoughMedals", "Scenes/NotEnoughMedals", 12)]
    [InlineData("Finish", "Scenes/Finish", 60)]
    [InlineData("Credits", "Scenes/Credits", 60)]
    public void A_menu_screen_shows_its_texts_in_the_window(string name, string? scene, int frames)
    {
        var picture = Shoot(name, scene, frames: frames);
        Assert.Equal(1280, picture.Width);
        // the middle of every menu holds its title and buttons: well-contrasted shapes, not an empty fade
        double detail = Detail(picture, 0.2, 0.8);
        Assert.True(detail > 0.01, name + ": only " + detail.ToString("P2", System.Globalization.CultureInfo.InvariantCulture) + " of the middle stands out");
    }

    [Fact]
    public void The_main_menu_takes_the_colours_of_the_last_played_chapter()
    {
        var moon = Shoot("MainMenuMoon", null);
        string skyData = Path.Combine(_folder, "sky-data");
        Directory.CreateDirectory(skyData);
        // a save whose last played level is the first level of the Sky chapter
        File.WriteAllText(Path.Combine(skyData, "MeaninglessSaveInfo.json"), """{"format":"V1","saveDate":"2026-01-01T00:00:00"}""");
        File.WriteAllText(Path.Combine(skyData, "MeaninglessGameData.json"), """{"_lastPlayedLevelId":"7b6a5f4e-3d2c-41b0-a9f8-e7d6c5b4a308","_levelDataMap":{}}""");
        var sky = Shoot("MainMenuSky", null, skyData);

        // the lower sky: Moon's night blue against Sky's brighter blue
        var m = moon.Mean(0, moon.Height * 9 / 10, moon.Width / 5, moon.Height);
        var s = sky.Mean(0, sky.Height * 9 / 10, sky.Width / 5, sky.Height);
        double difference = Math.Abs(m.r - s.r) + Math.Abs(m.g - s.g) + Math.Abs(m.b - s.b);
        Assert.True(difference > 60, "Moon " + m + " and Sky " + s + " look alike");
        Assert.True(s.b > m.b && s.g > m.g, "the Sky theme is the brighter blue");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
