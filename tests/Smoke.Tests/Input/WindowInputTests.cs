namespace Smoke.Tests.Input;

/// <summary>
/// The game in a window on a display of the test's own, played with real X input: clicks and key taps as a
/// touchpad or a quick finger sends them, the press and its release with no pause between them.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    // Where the main menu's buttons are in the 1280x720 window.
    private const int JoinUsX = 640, JoinUsY = 534;
    private const int DiscordX = 438, DiscordY = 679;
    private const int QuitX = 640, QuitY = 464;
    private const int StartX = 640, StartY = 404;
    // the Home button of the mode choice, where the main menu has nothing
    private const int HomeX = 63, HomeY = 48;

    private const string JoinUsLink = "https://rollway.example.com/links";
    private const string DiscordLink = "https://rollway.example.com/discord";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-window-input", Guid.NewGuid().ToString("N"));

    public WindowInputTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string LinksFile => Path.Combine(_folder, "links.txt");

    private int Links(string link) => File.Exists(LinksFile) ? File.ReadAllLines(LinksFile).Count(l => l == link) : 0;

    /// <summary>A link opener of the test's own in front of the desktop's, which notes each link the game opens.</summary>
    private Dictionary<string, string> LinkOpener()
    {
        string bin = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(bin);
        string opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> \"$ROLLWAY_TEST_LINKS\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new Dictionary<string, string>
        {
            ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            ["ROLLWAY_TEST_LINKS"] = LinksFile,
        };
    }

    private void WaitForLinks(string link, int count, WindowGame game, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (Links(link) < count && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(Links(link) == count, $"{Links(link)} of {count} clicks opened {link}:\n{game.output}");
    }

    [WindowInputFact]
    public void Instant_clicks_on_a_main_menu_button_and_instant_key_taps_are_each_seen()
    {
        using var display = VirtualDisplay.Start();
        var xdotool = new Xdotool(display.name);
        using var game = WindowGame.Start(display.name, Path.Combine(_folder, "data"), LinkOpener());
        game.WaitFor("Active scene is MainMenu");
        string window = xdotool.Window("Rollway");

        // the menu takes clicks once it has faded in: the Discord button says when
        var until = DateTime.UtcNow.AddSeconds(60);
        while (Links(DiscordLink) == 0 && DateTime.UtcNow < until)
        {
            xdotool.Click(window, DiscordX, DiscordY);
            Thread.Sleep(500);
        }
        Assert.True(Links(DiscordLink) > 0, "the main menu never took a click:\n" + game.output);

        // five clicks a tenth of a second apart, then five with no pause at all (they come within one frame)
        xdotool.Click(window, JoinUsX, JoinUsY, count: 5, delayMs: 100);
        WaitForLinks(JoinUsLink, 5, game);
        xdotool.Click(window, JoinUsX, JoinUsY, count: 5, delayMs: 0);
        WaitForLinks(JoinUsLink, 10, game);

        // each F5 tap loads the next bot recording
        for (int tap = 1; tap <= 3; tap++)
        {
            xdotool.Tap("F5");
            game.WaitFor("Loaded Assets/Tests/Data/", tap, seconds: 30);
        }

        // one click on Start leads on to the mode choice, whose Home button (clicked until it answers) leads back
        int menus = game.Count("Active scene is MainMenu");
        xdotool.Click(window, StartX, StartY);
        until = DateTime.UtcNow.AddSeconds(60);
        while (game.Count("Active scene is MainMenu") == menus && DateTime.UtcNow < until)
        {
            xdotool.Click(window, HomeX, HomeY);
            Thread.Sleep(500);
        }
        Assert.True(game.Count("Active scene is MainMenu") > menus, "the click on Start was not seen:\n" + game.output);

        until = DateTime.UtcNow.AddSeconds(60);
        while (!game.WaitForExit(seconds: 1) && DateTime.UtcNow < until) ClickQuit(xdotool, window, game);
        Assert.True(game.hasExited && game.exitCode == 0, "the game did not quit by its Quit button:\n" + game.output);
        Assert.Equal(10, Links(JoinUsLink));
        Assert.Equal(3, game.Count("Loaded Assets/Tests/Data/"));
    }

    [WindowInputFact]
    public void A_start_without_a_sound_device_and_a_window_made_small_print_no_library_chatter()
    {
        using var display = VirtualDisplay.Start();
        var xdotool = new Xdotool(display.name);
        using var game = WindowGame.Start(display.name, Path.Combine(_folder, "data"));
        game.WaitFor("Active scene is MainMenu");
        string window = xdotool.Window("Rollway");

        // the smallest window draws its texts at a few pixels
        xdotool.Run("windowsize", window, "320", "240");
        game.WaitFor("Device is Small");
        int large = game.Count("Device is ExtraLarge");
        xdotool.Run("windowsize", window, "1280", "720");
        game.WaitFor("Device is ExtraLarge", large + 1);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!game.WaitForExit(seconds: 1) && DateTime.UtcNow < until) ClickQuit(xdotool, window, game);

        Assert.True(game.hasExited && game.exitCode == 0, "the game did not quit by its Quit button:\n" + game.output);
        Assert.DoesNotContain("ALSA lib", game.output, StringComparison.Ordinal);
        Assert.DoesNotContain("bigger than expected", game.output, StringComparison.Ordinal);
        // on a machine without one, the missing sound device is told once
        Assert.True(game.Count("No sound device") <= 1, game.output);
    }

    // the click before may have begun the quit: a window gone as this one is sent is the game leaving, not a failure
    private static void ClickQuit(Xdotool xdotool, string window, WindowGame game)
    {
        try
        {
            xdotool.Click(window, QuitX, QuitY);
        }
        catch (InvalidOperationException) when (game.WaitForExit(seconds: 10))
        {
        }
    }
}
