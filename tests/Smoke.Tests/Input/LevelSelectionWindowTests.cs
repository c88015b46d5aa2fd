using System.Text.Json.Nodes;
using Smoke.Tests.Menus;

namespace Smoke.Tests.Input;

/// <summary>
/// The level selection, its overlay and the game's language in the real window, with real X input; the frames are
/// taken with F12 (the game saves the frame shown then) and kept for a person to look at.
/// </summary>
public sealed class LevelSelectionWindowTests : IDisposable
{
    // where things are in the 1280x720 window
    private const int ChooseLevelX = 640, ChooseLevelY = 404;
    private const int CompetitiveX = 447, CompetitiveY = 400;
    private const int FirstLevelX = 157, FirstLevelY = 306;
    private const int ListX = 640, ListY = 500;
    // the slider of the overlay: its rail from x 195 to 368
    private const int SliderY = 48, SliderRight = 366, SliderThirty = 247;
    // the bottom edge of the header band, in the hue of the chapter in view
    private const int BandEdgeY = 136;

    private static readonly string[] LevelIds =
    [
        "a2d94f10-3c6b-47e8-b1d2-9f0e8a7c6b02", "c7e3b5a9-1d24-4f6e-8a3b-2c1d0e9f8a03", "5e0b7c3a-8f21-4d6e-9a4b-1c2d3e4f5a13",
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-level-selection-window", Guid.NewGuid().ToString("N"));

    public LevelSelectionWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A save folder of a player who won the first three levels.</summary>
    private string ReturningPlayer(string name)
    {
        string data = Path.Combine(_folder, name);
        Directory.CreateDirectory(data);
        var levels = new JsonObject();
        foreach (var id in LevelIds)
            levels[id] = new JsonObject { ["_finishedInChillMode"] = false, ["_finishedInCompetitiveMode"] = true, ["_levelMedal"] = "Gold" };
        File.WriteAllText(Path.Combine(data, "MeaninglessSaveInfo.json"), """{"format":"V1","saveDate":"2026-01-01T00:00:00"}""");
        File.WriteAllText(Path.Combine(data, "MeaninglessGameData.json"), new JsonObject { ["_lastPlayedLevelId"] = LevelIds[^1], ["_levelDataMap"] = levels }.ToJsonString());
        return data;
    }

    private static Dictionary<string, string> Language(string lang) => new() { ["LC_ALL"] = "", ["LC_MESSAGES"] = "", ["LANG"] = lang };

    /// <summary>F12: the game saves the frame shown now; the picture, kept under <paramref name="name"/>.</summary>
    private PngPicture Shoot(Xdotool xdotool, WindowGame game, string shots, string name)
    {
        int before = game.Count("Screenshot saved: ");
        xdotool.Tap("F12");
        game.WaitFor("Screenshot saved: ", before + 1, seconds: 30);
        string file = Path.ChangeExtension(shots, null) + "-" + (before + 1) + ".png";
        Directory.CreateDirectory(MenuScreenshotTests.KeptFolder);
        File.Copy(file, Path.Combine(MenuScreenshotTests.KeptFolder, name + ".png"), overwrite: true);
        return PngPicture.Read(file);
    }

    private static void ClickUntil(Xdotool xdotool, string window, int x, int y, Func<bool> done, WindowGame game, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!done() && DateTime.UtcNow < until)
        {
            xdotool.Click(window, x, y);
            Thread.Sleep(500);
        }
        Assert.True(done(), what + " never came:\n" + game.output);
    }

    [WindowInputFact]
    public void A_player_clicks_from_the_main_menu_to_the_level_selection_and_into_a_level()
    {
        using var display = VirtualDisplay.Start();
        var xdotool = new Xdotool(display.name);
        using var game = WindowGame.Start(display.name, ReturningPlayer("data"), Language("C.UTF-8"));
        game.WaitFor("Active scene is MainMenu");
        string window = xdotool.Window("Rollway");

        // "Choose a level", then the competitive mode, lead to the list (each is clicked until the screens answer: the
        // menu takes clicks once it has faded in, and neither button has anything under it on the other screen)
        var until = DateTime.UtcNow.AddSeconds(90);
        while (game.Count("Level selection shows") == 0 && DateTime.UtcNow < until)
        {
            xdotool.Click(window, ChooseLevelX, ChooseLevelY);
            Thread.Sleep(700);
            xdotool.Click(window, CompetitiveX, CompetitiveY);
            Thread.Sleep(700);
        }
        Assert.True(game.Count("Level selection shows") > 0, "the level selection never came:\n" + game.output);
        // the first level is open: a tap starts it (a tap while the list still fades in starts nothing)
        ClickUntil(xdotool, window, FirstLevelX, FirstLevelY, () => game.Count("Active scene is MoonLevel01") > 0, game, "the first level");
        Assert.True(game.Count("Click on level " + LevelIds[0]) > 0, game.output);
        Assert.DoesNotContain("Error", game.output, StringComparison.Ordinal);
    }

    [WindowInputTheory]
    [InlineData("C.UTF-8", "English", "en")]
    [InlineData("fr_FR.UTF-8", "Français", "fr")]
    public void The_level_selection_scrolls_with_the_wheel_to_its_last_chapter(string lang, string language, string code)
    {
        using var display = VirtualDisplay.Start();
        var xdotool = new Xdotool(display.name);
        string shots = Path.Combine(_folder, "shot.png");
        using var game = WindowGame.Start(display.name, ReturningPlayer("data"), Language(lang), arguments: ["--scene", "Scenes/ChooseLevel", "--screenshot", shots, "--frames", "1000000"]);
        game.WaitFor("Level selection shows");
        game.WaitFor("Language is " + language);
        string window = xdotool.Window("Rollway");
        Thread.Sleep(1500);

        var top = Shoot(xdotool, game, shots, "ChooseLevel-top-" + code);
        // the wheel turned towards the player until the list can go no further, the notches a millisecond apart: a
        // frame takes many of them, and each one counts
        xdotool.Run("mousemove", "--window", window, ListX.ToString(System.Globalization.CultureInfo.InvariantCulture), ListY.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "click", "--repeat", "60", "--delay", "1", "5");

        // the band's edge: Sun's orange at the end, where the top showed Moon's silver blue; the list glides there
        // at the speed the machine draws it, so pictures are taken until it has come or stopped short
        PngPicture bottom;
        (double r, double g, double b) sun;
        int shot = 0;
        (double r, double g, double b) previous = (-1, -1, -1);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            Thread.Sleep(1000);
            bottom = Shoot(xdotool, game, shots, "ChooseLevel-last-chapter-" + code + (shot++ == 0 ? "" : "-" + shot));
            int bottomEdge = Enumerable.Range(BandEdgeY - 16, 32).MaxBy(y => { var c = bottom.Mean(0, y, bottom.Width, y + 1); return c.r - c.b; });
            sun = bottom.Mean(0, bottomEdge, bottom.Width, bottomEdge + 1);
            var list = bottom.Mean(0, 200, bottom.Width, 700);
            bool still = Math.Abs(list.r - previous.r) + Math.Abs(list.g - previous.g) + Math.Abs(list.b - previous.b) < 0.01;
            if (sun.r > sun.b + 60 || still || DateTime.UtcNow > until) break;
            previous = list;
        }
        int edge = Enumerable.Range(BandEdgeY - 16, 32).MaxBy(y => { var c = bottom.Mean(0, y, bottom.Width, y + 1); return c.r - c.b; });
        var moon = top.Mean(0, edge, top.Width, edge + 1);
        Assert.True(moon.b > moon.r, "the top shows Moon's hue, not " + moon);
        Assert.True(sun.r > sun.b + 60, "the end shows Sun's hue, not " + sun);
        // and the list moved under it
        var before = top.Mean(0, 200, top.Width, 700);
        var after = bottom.Mean(0, 200, bottom.Width, 700);
        Assert.True(Math.Abs(before.r - after.r) + Math.Abs(before.g - after.g) + Math.Abs(before.b - after.b) > 3, $"the list looks the same: {before} and {after}");
    }

    [WindowInputFact]
    public void Dragging_the_overlay_volume_slider_sets_the_master_volume_and_saves_it()
    {
        using var display = VirtualDisplay.Start();
        var xdotool = new Xdotool(display.name);
        string shots = Path.Combine(_folder, "shot.png");
        string data = ReturningPlayer("data");
        using var game = WindowGame.Start(display.name, data, Language("C.UTF-8"), arguments: ["--scene", "Scenes/ChooseMode", "--screenshot", shots, "--frames", "1000000"]);
        game.WaitFor("Language is English");
        string window = xdotool.Window("Rollway");
        Thread.Sleep(1500);
        int saves = game.Count("Game data are saved");

        string At(int x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        xdotool.Run("mousemove", "--window", window, At(SliderRight), At(SliderY), "mousedown", "1");
        foreach (int x in (int[])[330, 290, 260, SliderThirty])
        {
            Thread.Sleep(150);
            xdotool.Run("mousemove", "--window", window, At(x), At(SliderY));
        }
        Thread.Sleep(150);
        xdotool.Run("mouseup", "1");
        // saved one second after the drag ends
        game.WaitFor("Game data are saved", saves + 1, seconds: 30);
        Shoot(xdotool, game, shots, "MenuOverlay-volume-dragged");

        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "MeaninglessGameData.json")))!["_volume"]!["_value"]!.GetValue<float>();
        Assert.InRange(saved, 0.25f, 0.35f);
    }

    [WindowInputTheory]
    [InlineData(null, "MainMenu")]
    [InlineData("Scenes/ChooseMode", "ChooseMode")]
    public void A_french_system_gets_french_menus_and_the_language_option_gives_english_back(string? scene, string name)
    {
        var english = Screen(scene, name + "-en", Language("C.UTF-8"), [], "Language is English");
        var french = Screen(scene, name + "-fr", Language("fr_FR.UTF-8"), [], "Language is Français");
        var back = Screen(scene, name + "-fr-language-en", Language("fr_FR.UTF-8"), ["--language", "en"], "Language is English");

        Assert.True(Difference(english, french) > Difference(english, back), name + ": the French texts are drawn, and --language en draws the English ones");
    }

    [WindowInputFact]
    public void A_french_system_gets_a_french_level_hud()
    {
        string recording = Path.Combine(GameWindowRun.RepositoryRoot, "Assets", "Tests", "Data", "MoonLevel01.testdata.json");
        var english = Screen(null, "LevelHud-en", Language("C.UTF-8"), ["--replay", recording], "Language is English", rest: true);
        var french = Screen(null, "LevelHud-fr", Language("fr_FR.UTF-8"), ["--replay", recording], "Language is Français", rest: true);

        // the title and the energy label at the top of the screen
        Assert.True(Difference(english, french, 0, 0.2) > 0.5, "the HUD's texts read the same in both languages");
    }

    private PngPicture Screen(string? scene, string name, Dictionary<string, string> environment, string[] extra, string language, bool rest = false)
    {
        using var display = VirtualDisplay.Start();
        string shot = Path.Combine(_folder, name + ".png");
        var arguments = new List<string> { "--screenshot", shot };
        if (!rest) arguments.AddRange(["--frames", "90"]);
        if (scene is not null) arguments.AddRange(["--scene", scene]);
        arguments.AddRange(extra);
        using var game = WindowGame.Start(display.name, ReturningPlayer("data-" + name), environment, arguments: arguments);
        Assert.True(game.WaitForExit(120), name + " did not end:\n" + game.output);
        Assert.True(game.exitCode == 0, name + " exited with " + game.exitCode + ":\n" + game.output);
        Assert.Contains(language, game.output, StringComparison.Ordinal);
        string file = rest ? Path.Combine(_folder, name + "-rest.png") : shot;
        Directory.CreateDirectory(MenuScreenshotTests.KeptFolder);
        File.Copy(file, Path.Combine(MenuScreenshotTests.KeptFolder, name + ".png"), overwrite: true);
        return PngPicture.Read(file);
    }

    // mean difference per pixel and channel over a band of the height
    private static double Difference(PngPicture a, PngPicture b, double top = 0, double bottom = 1)
    {
        int y0 = (int)(a.Height * top), y1 = (int)(a.Height * bottom);
        double sum = 0;
        long n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n++;
            }
        return sum / n / 3;
    }
}
