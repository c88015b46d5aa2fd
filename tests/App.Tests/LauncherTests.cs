using Game.SaveSystem;
using Game.Tests.Support;
using Rollway;
using Tests.Scripts;

namespace App.Tests;

/// <summary>The executable's top level on bad options and on a save folder it cannot write: one line each, no stack.</summary>
public class LauncherTests
{
    [Theory]
    [InlineData("99999999999999999999", "--frames 99999999999999999999 is too large: at most 9223372036854775807 frames")]
    [InlineData("-3", "--frames needs a whole number of frames, not -3")]
    [InlineData("1.5", "--frames needs a whole number of frames, not 1.5")]
    [InlineData("ten", "--frames needs a whole number of frames, not ten")]
    public void A_frame_count_that_is_not_one_is_refused_with_what_is_wrong_with_it(string value, string message)
    {
        var error = new StringWriter();

        int code = Launcher.Run(["--headless", "--frames", value], new StringWriter(), error);

        Assert.Equal(ExitCode.BadOptions, code);
        Assert.Equal(message, error.ToString().Split('\n')[0].TrimEnd());
    }

    [Fact]
    public void A_frame_count_beyond_a_32_bit_number_is_taken()
    {
        var error = new StringWriter();

        // Read before the help is asked for: a refused value would stop there with code 2.
        int code = Launcher.Run(["--frames", "99999999999", "--help"], new StringWriter(), error);

        Assert.Equal(ExitCode.Ok, code);
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_save_file_that_is_a_folder_is_said_in_one_line_and_the_game_goes_on()
    {
        using var assets = TempAssets.CopyOfGame();
        var saves = Path.Combine(assets.Root, "Save");
        var blocked = Path.Combine(saves, GameSaveService.gameDataKey + ".json");
        Directory.CreateDirectory(blocked);
        var output = new StringWriter();

        // Two seconds: the volume is written back one second after the start, and the frames go on after it.
        int code = Launcher.Run(["--headless", "--assets", assets.Assets, "--data-dir", saves, "--frames", "120"], output, new StringWriter());

        Assert.Equal(ExitCode.RunFailed, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        int failure = Array.IndexOf(lines, "Error: Fail to save game data");
        Assert.True(failure >= 0, output.ToString());
        Assert.Equal("Error: " + blocked + " is a folder, not a file", lines[failure + 1]);
        Assert.DoesNotContain("   at ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Active scene is MainMenu", lines);
        Assert.True(Directory.Exists(blocked));
        Assert.Empty(Directory.GetFiles(saves, "*.tmp"));
    }
}
