/*
 * Runs the level solver through the launcher and checks its exit codes, its report and the
 * recording it writes. Most tests copy the game's content to a temporary folder, change that copy,
 * then call Run, which launches in the test process and returns both outputs as lines. One test
 * starts the built assembly with dotnet instead, to see the same refusal from a real process.
 */
using Game.Tests.Solver;
using Game.Tests.Support;
using Rollway;
using Tests.Scripts;

namespace App.Tests;

/// <summary>The executable's --solve and --solve-catalog on copies of the game's content: what a designer reads, and the exit codes.</summary>
public class SolveCommandTests
{
    // Solver tests share the machine with the other tests: a few workers each.
    private const string Workers = "4";

    private static (int code, string[] output, string[] error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error);
        return (code, Lines(output), Lines(error));
    }

    /// <summary>
    /// Blank lines are dropped and the rest trimmed, so output[^1] is the last line with text and
    /// an indented line is compared without its indent.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("MoonLevel03")]
    [InlineData("StarLevel01")]
    [InlineData("SkyLevel01")]
    public void A_level_solved_without_any_recording_wins_gold_and_its_written_recording_replays_to_gold(string level)
    {
        using var assets = TempAssets.CopyOfGame();
        // The copy brings recorded runs with it; they are deleted so that the win has to come from
        // the search itself.
        foreach (var recording in Directory.GetFiles(assets.PathOf("Tests/Data"))) File.Delete(recording);
        var file = Path.Combine(assets.Root, level + ".testdata.json");

        var (code, output, error) = Run("--solve", level, "--assets", assets.Assets, "--out", file, "--workers", Workers);

        Assert.True(code == ExitCode.Ok, string.Join("\n", error));
        Assert.Contains("Best medal: Gold", output);
        Assert.Contains("Search: stopped at a win as good as the level allows", output);
        Assert.Contains("Replay: Win Gold", output);
        // The written file is played again by an ordinary headless launch, so the medal does not
        // rest on the solver's own "Replay:" line alone.
        var replay = Run("--headless", "--replay", file, "--assets", assets.Assets, "--data-dir", Path.Combine(assets.Root, "Save"));
        Assert.Equal(ExitCode.Ok, replay.code);
        Assert.Equal("Win Gold", replay.output[^1]);
    }

    [Fact]
    public void A_level_whose_finishing_line_is_out_of_reach_has_no_win_within_the_budget_and_exits_with_its_own_code()
    {
        using var assets = TempAssets.CopyOfGame();
        // The finish is moved in the copy only, which makes the level unwinnable and lets the
        // budget of 1 run out.
        SolverFixtures.RaiseFinish(assets, "MoonLevel02");
        var file = Path.Combine(assets.Root, "none.testdata.json");

        // The level is named by its full scene path here and by its bare name in other tests; both
        // forms have to work.
        var (code, output, error) = Run("--solve", "Scenes/Levels/MoonLevel02", "--budget", "1", "--assets", assets.Assets, "--out", file, "--workers", Workers);

        Assert.Equal(ExitCode.NoWinFound, code);
        Assert.Single(error);
        Assert.StartsWith("No win found on Scenes/Levels/MoonLevel02 within the budget (", error[0], StringComparison.Ordinal);
        Assert.Contains("Best medal: none (no win found)", output);
        Assert.Contains("Search: the budget was spent", output);
        // Without a win nothing may be left at the --out path, where a file would pass for a
        // winning recording.
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void The_catalog_test_fails_on_a_level_without_a_win_and_reports_a_win_above_the_gold_threshold_as_a_finding()
    {
        using var assets = TempAssets.CopyOfGame();
        assets.EditCatalog(levels =>
        {
            // The catalog is cut down to the Moon chapter screen and two levels to keep the search
            // short. ToList finishes the query before Clear empties its source, and DeepClone is
            // needed because a JSON node that already has a parent cannot be added to another
            // array.
            var kept = levels.Select(l => l!.AsObject())
                .Where(l => l["_isChapterScreen"]?.GetValue<bool>() == true && l["_chapter"]?.GetValue<string>() == "Moon"
                    || l["_scenePath"]?.GetValue<string>() is "Scenes/Levels/MoonLevel01" or "Scenes/Levels/MoonLevel02")
                .Select(l => l.DeepClone()).ToList();
            levels.Clear();
            foreach (var entry in kept) levels.Add(entry);
            // Gold is set at 2 while the level can score 3, so a full win lands above the
            // threshold and must be reported as a finding.
            TempAssets.Entry(levels, "MoonLevel01")["_gold"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 2 };
        });
        SolverFixtures.RaiseFinish(assets, "MoonLevel02");

        var (code, output, error) = Run("--solve-catalog", "--budget", "3", "--assets", assets.Assets, "--workers", Workers);

        // One level without a win decides the exit code, even though the other level is won.
        Assert.Equal(ExitCode.NoWinFound, code);
        Assert.Contains(output, l => l.StartsWith("Scenes/Levels/MoonLevel01: Gold, score 3 of 3, ", StringComparison.Ordinal));
        Assert.Contains("Finding: Scenes/Levels/MoonLevel01: a win scoring 3 is above the gold threshold 2: gold may ask too little", output);
        Assert.Contains(error, l => l.StartsWith("No win found on Scenes/Levels/MoonLevel02 within the budget (", StringComparison.Ordinal));
        // The kept chapter screen is not counted: the two levels are MoonLevel01, won with one
        // finding, and MoonLevel02, without a win.
        Assert.StartsWith("Catalog solved: 2 levels, 1 won, 1 without a win, 1 findings; ", output[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_level_stops_the_solver_with_one_line_that_names_its_file_and_place()
    {
        using var assets = TempAssets.CopyOfGame();
        var scene = "Scenes/Levels/MoonLevel01.scene";
        var text = assets.Read(scene);
        // Cutting the scene text in half leaves it unfinished, so reading it must fail at some
        // line; the pattern below accepts any line number.
        assets.Write(scene, text[..(text.Length / 2)]);

        var (code, output, error) = Run("--solve", "MoonLevel01", "--assets", assets.Assets, "--workers", Workers);

        Assert.Equal(ExitCode.ContentError, code);
        Assert.Single(error);
        Assert.Matches("^Assets/Scenes/Levels/MoonLevel01.scene at line [0-9]+", error[0]);
        // Lines are already trimmed, so a stack frame would start with "at ".
        Assert.DoesNotContain(output, l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--solve", "", "Option --solve needs a value")]
    [InlineData("--budget", "0", "--budget needs a number of seconds above 0 and at most 86400, not 0")]
    [InlineData("--budget", "soon", "--budget needs a number of seconds above 0 and at most 86400, not soon")]
    [InlineData("--budget", "90000", "--budget needs a number of seconds above 0 and at most 86400, not 90000")]
    [InlineData("--workers", "0", "--workers needs a whole number from 1 to 256, not 0")]
    [InlineData("--workers", "2.5", "--workers needs a whole number from 1 to 256, not 2.5")]
    public void A_solver_option_with_a_bad_value_is_refused_with_what_is_wrong(string option, string value, string message)
    {
        // An empty value in the data means that the option comes last with nothing after it; the
        // other cases follow a valid --solve, so only the tested option can be at fault.
        string[] args = value.Length == 0 ? ["--headless", option] : ["--solve", "MoonLevel01", option, value];

        var (code, _, error) = Run(args);

        Assert.Equal(ExitCode.BadOptions, code);
        Assert.Equal(message, error[0]);
    }

    [Fact]
    public void The_executable_runs_the_solver_in_a_child_process_with_the_same_line_and_exit_code()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { typeof(Launcher).Assembly.Location, "--solve", "MoonLevel77", "--workers", "1" }) start.ArgumentList.Add(arg);
        // A child process inherits the environment of the tests, so the variable is removed to
        // keep a value set there from changing this launch.
        start.Environment.Remove(SolverProcess.BudgetVariable);

        using var process = System.Diagnostics.Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        string output = process.StandardOutput.ReadToEnd();
        // ExitCode can only be read once the process has ended.
        process.WaitForExit();

        Assert.Equal(ExitCode.BadOptions, process.ExitCode);
        Assert.Equal("--solve: no level of the catalog has the scene \"MoonLevel77\"", error.Trim());
        Assert.Equal("", output);
    }

    [Fact]
    public void A_level_the_catalog_lacks_is_refused_in_one_line()
    {
        var (code, output, error) = Run("--solve", "MoonLevel77", "--workers", Workers);

        Assert.Equal(ExitCode.BadOptions, code);
        // Comparing the whole array also proves that no second error line follows.
        Assert.Equal(["--solve: no level of the catalog has the scene \"MoonLevel77\""], error);
        Assert.Empty(output);
    }
}
