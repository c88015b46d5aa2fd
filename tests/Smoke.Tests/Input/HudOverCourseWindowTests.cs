using System.Drawing;
using System.Text.Json;
using Engine.Core;
using Smoke.Tests.Menus;

namespace Smoke.Tests.Input;

/// <summary>
/// Taps in the game's window, real X clicks, on the first level zoomed in until its orange block lies under the HUD's
/// reset button: the UI has first refusal of a tap, the course gets the rest. What each tap did is read from outside:
/// the game's information lines, the screen itself, and the bot recorder's record of the taps that made a block act
/// (F1 starts it, F2 stops it, F6 saves it into the content folder, here a copy of the game's).
/// </summary>
public sealed class HudOverCourseWindowTests : IDisposable
{
    private const string LevelShown = "Active scene is MoonLevel01";
    private const string RecordStarted = "Start Record";
    private const string RecordStopped = "Stop record";
    private const string NothingRecorded = "F6 \"Save\" does nothing: nothing to save";
    private const string RecordSaved = "Saved ";
    private const string NoReplay = "F4 \"Cancel replay\" does nothing: no replay runs";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-hud-over-course", Guid.NewGuid().ToString("N"));

    public HudOverCourseWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowInputFact]
    public void A_tap_on_the_reset_button_over_the_block_resets_only_a_tap_beside_moves_the_block_and_one_on_empty_space_does_neither()
    {
        string assets = CopyOfContent();
        string recordings = Path.Combine(assets, "Tests", "Data");
        var earlier = Directory.GetFiles(recordings).ToHashSet();
        using var display = VirtualDisplay.Start(framebuffer: true);
        var xdotool = new Xdotool(display.name);
        using var game = WindowGame.Start(display.name, Path.Combine(_folder, "data"), assets: assets);
        // the same content headless at the window's size, while the window boots
        var model = FirstLevelUnderHud.Compute(assets, new ScreenSize(1280, 720));
        game.WaitFor("Active scene is MainMenu");
        string window = xdotool.Window("Rollway");

        // the player's way in: Start, the competitive mode, then the chapter screen leads on by itself
        ClickWhileShown(display, xdotool, window, game, model.startButton, model.startButtonFace, FirstLevelUnderHud.IsLightFace, "the main menu's Start button");
        ClickWhileShown(display, xdotool, window, game, model.competitiveMode, model.goldMedal, FirstLevelUnderHud.IsWarm, "the competitive mode's gold medal");
        game.WaitFor(LevelShown, seconds: 90);

        // the reset button over the block: the level starts again, and no block acted
        ZoomUntilShown(display, xdotool, window, game, model);
        xdotool.Tap("F1");
        game.WaitFor(RecordStarted, 1);
        xdotool.Click(window, model.resetButton.X, model.resetButton.Y);
        game.WaitFor(LevelShown, 2);
        // leaving the screen ends the record
        game.WaitFor(RecordStopped, 1);
        xdotool.Tap("F6");
        WaitForSaveAnswers(game, 1);
        Assert.True(game.Count(RecordSaved) == 0, "the tap on the reset button also made the block under it act:\n" + game.output);

        // the block beside the button: it moves, seen on the screen and in the record; the level goes on (a screen
        // change would end the record at once)
        ZoomUntilShown(display, xdotool, window, game, model);
        xdotool.Tap("F1");
        game.WaitFor(RecordStarted, 2);
        xdotool.Click(window, model.blockBeside.X, model.blockBeside.Y);
        Settle(game, xdotool);
        Assert.True(game.Count(RecordStopped) == 1, "the tap beside the reset button left the level:\n" + game.output);
        // the pointer away from the picture's samples, so that its sprite covers none of them
        xdotool.MoveTo(window, model.zoomAt.X, model.zoomAt.Y);
        WaitUntilShown(display, game, model.moved, "the block moved by the tap beside the button");
        xdotool.Tap("F2");
        game.WaitFor(RecordStopped, 2);
        xdotool.Tap("F6");
        WaitForSaveAnswers(game, 2);
        var saved = Directory.GetFiles(recordings).Where(f => !earlier.Contains(f)).ToList();
        Assert.True(saved.Count == 1, $"{saved.Count} recordings saved, not one:\n{game.output}");
        Assert.Equal([model.blockId], Targets(saved[0]));

        // empty space: no block acts, the level goes on
        xdotool.Tap("F1");
        game.WaitFor(RecordStarted, 3);
        xdotool.Click(window, model.emptySpace.X, model.emptySpace.Y);
        Settle(game, xdotool);
        Assert.True(game.Count(RecordStopped) == 2, "the tap on empty space left the level:\n" + game.output);
        xdotool.Tap("F2");
        game.WaitFor(RecordStopped, 3);
        xdotool.Tap("F6");
        WaitForSaveAnswers(game, 3);
        Assert.True(game.Count(NothingRecorded) == 2, "the tap on empty space made a block act:\n" + game.output);
    }

    /// <summary>
    /// Two key taps the bot recorder always refuses, the second sent once the first is answered: it is read in a later
    /// frame than anything sent before the first, so every line that earlier input makes the game print at once is out.
    /// </summary>
    private static void Settle(WindowGame game, Xdotool xdotool)
    {
        for (int tap = 0; tap < 2; tap++)
        {
            int answers = game.Count(NoReplay);
            xdotool.Tap("F4");
            game.WaitFor(NoReplay, answers + 1);
        }
    }

    /// <summary>A copy of the game's content (its sources left out), which the bot recorder may write into.</summary>
    private string CopyOfContent()
    {
        string to = Path.Combine(_folder, "Assets");
        Copy(Path.Combine(GameWindowRun.RepositoryRoot, "Assets"), to);
        return to;

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (string dir in Directory.GetDirectories(from))
                if (Path.GetFileName(dir) != "Scripts") Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    /// <summary>Waits until the screen shows <paramref name="sample"/> as <paramref name="shows"/> says, then clicks until it no longer does.</summary>
    private static void ClickWhileShown(VirtualDisplay display, Xdotool xdotool, string window, WindowGame game, Point click, Point sample,
        Func<(byte r, byte g, byte b), bool> shows, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        bool Shown() => shows(display.Screen().At(sample.X, sample.Y));
        while (!Shown())
        {
            Assert.True(DateTime.UtcNow < until, $"{what} never showed at {sample}:\n{game.output}");
            Thread.Sleep(100);
        }
        // a screen takes clicks once it has faded in: the first may come too early
        while (Shown())
        {
            Assert.True(DateTime.UtcNow < until, $"clicks at {click} never led on from {what}:\n{game.output}");
            xdotool.Click(window, click.X, click.Y);
            Thread.Sleep(500);
        }
    }

    /// <summary>
    /// Turns the wheel with the pointer at the model's point until the screen shows the block under the reset button
    /// on three notches in a row: once the zoom is at its end, a notch no longer moves the camera.
    /// </summary>
    private static void ZoomUntilShown(VirtualDisplay display, Xdotool xdotool, string window, WindowGame game, FirstLevelUnderHud model)
    {
        xdotool.MoveTo(window, model.zoomAt.X, model.zoomAt.Y);
        var until = DateTime.UtcNow.AddSeconds(120);
        string? why = null;
        for (int streak = 0; streak < 3;)
        {
            Assert.True(DateTime.UtcNow < until, $"the zoom never showed the block under the reset button ({why}):\n{game.output}");
            xdotool.WheelUp();
            Thread.Sleep(250);
            why = model.zoomed.Mismatch(display.Screen());
            streak = why is null ? streak + 1 : 0;
        }
    }

    private static void WaitUntilShown(VirtualDisplay display, WindowGame game, FirstLevelUnderHud.View view, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        string? why;
        while ((why = view.Mismatch(display.Screen())) is not null)
        {
            Assert.True(DateTime.UtcNow < until, $"the screen never showed {what} ({why}):\n{game.output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until F6 has answered <paramref name="count"/> times, saving a record or saying there is none.</summary>
    private static void WaitForSaveAnswers(WindowGame game, int count)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (game.Count(NothingRecorded) + game.Count(RecordSaved) < count)
        {
            Assert.True(DateTime.UtcNow < until, $"F6 answered {game.Count(NothingRecorded) + game.Count(RecordSaved)} times, not {count}:\n{game.output}");
            Thread.Sleep(100);
        }
    }

    private static List<string> Targets(string recording)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(recording));
        return json.RootElement.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("target").GetString() ?? "").ToList();
    }
}
