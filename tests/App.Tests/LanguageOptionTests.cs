/*
 * Launches the game headless in the test process and reads what it prints to learn which language
 * it settled on. Run gives each launch its own data folder, returns the exit code with the
 * standard output, and removes the folder afterwards. The refusal test calls the launcher
 * directly, because it needs the error text that Run throws away.
 */
using Game.Tests.Support;
using Rollway;
using Tests.Scripts;

namespace App.Tests;

/// <summary>--language: the language of the game's texts, over the system's.</summary>
public class LanguageOptionTests
{
    private static (int code, string output) Run(params string[] options)
    {
        var output = new StringWriter();
        // A new GUID per call keeps settings saved by one run from reaching another.
        var data = Path.Combine(Path.GetTempPath(), "rollway-language", Guid.NewGuid().ToString("N"));
        try
        {
            // the main menu has shown by then, and its language detector has spoken
            int code = Launcher.Run(["--headless", "--data-dir", data, "--frames", "60", .. options], output, new StringWriter());
            return (code, output.ToString());
        }
        finally
        {
            // A launch that stops early may not have created the folder, and deleting a missing
            // one would throw and hide the real failure.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("fr", "Language is Français")]
    [InlineData("fr_FR", "Language is Français")]
    [InlineData("en", "Language is English")]
    public void The_game_speaks_the_language_asked_for(string code, string line)
    {
        var (exit, output) = Run("--language", code);

        Assert.Equal(ExitCode.Ok, exit);
        // The match is on a whole trimmed line, so a carriage return before the line feed does no
        // harm.
        Assert.Contains(line, output.Split('\n', StringSplitOptions.TrimEntries));
        Assert.DoesNotContain("Warning", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_language_without_a_table_is_warned_of_once_and_the_game_speaks_english()
    {
        var (exit, output) = Run("--language", "xx");

        Assert.Equal(ExitCode.Ok, exit);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // One line starting with Warning, together with the exact text below, means that no other
        // warning was printed.
        Assert.Single(lines, l => l.StartsWith("Warning", StringComparison.Ordinal));
        Assert.Contains("Warning: No localization table for the language xx: the game speaks en", lines);
        Assert.Contains("Language is English", lines);
    }

    [Theory]
    [InlineData("fr FR")]
    [InlineData("")]
    [InlineData("../fr")]
    public void A_language_option_that_is_no_code_is_refused(string value)
    {
        var error = new StringWriter();

        int code = Launcher.Run(["--headless", "--language", value], new StringWriter(), error);

        Assert.Equal(ExitCode.BadOptions, code);
        Assert.Equal("--language needs a language code such as en or fr, not \"" + value + "\"", error.ToString().Split('\n')[0].TrimEnd());
    }
}
