/*
 * Runs a recording through ReplayRunner against a temporary copy of the game whose level is
 * usually replaced by a probe level with a chosen ending. The tests go one of two ways: Outcome
 * calls Replay and compares the returned value, while Run calls the runner's Run and checks exit
 * code, output and error text. The probe level and the recording must be written before the runner
 * starts. An input that names the probe's id makes the level win, fail or do nothing.
 */
using Game.Bot;
using Game.Common;
using Game.Tests.Support;
using Tests.Scripts.Replay;

namespace Game.Tests.Bot;

/// <summary>The executable's --replay FILE, run in-process on a copy of the content: its output and exit codes.</summary>
public class ReplayCommandTests
{
    private const string Level = "Scenes/Levels/MoonLevel02";

    /// <summary>
    /// Registers the test assembly first, because the level scene names probe components that the
    /// loader must find. The texts are read into the result before the runtime is disposed.
    /// </summary>
    private static (int code, string output, string error) Run(TempAssets assets, string file, float timeLimit = 60f)
    {
        Engine.Scenes.ComponentRegistry.Register(typeof(ReplayCommandTests).Assembly);
        var data = Path.Combine(assets.Root, "Data");
        using var runtime = Support.TestRuntime.Create(data, assets.Assets);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new ReplayRunner(runtime, file, output, error, timeLimit).Run();
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Same setup as Run, but it returns the outcome itself and drops the printed text, so a test
    /// can compare values instead of wording on a stream.
    /// </summary>
    private static ReplayOutcome Outcome(TempAssets assets, string file, float timeLimit)
    {
        Engine.Scenes.ComponentRegistry.Register(typeof(ReplayCommandTests).Assembly);
        using var runtime = Support.TestRuntime.Create(Path.Combine(assets.Root, "Data"), assets.Assets);
        return new ReplayRunner(runtime, file, new StringWriter(), new StringWriter(), timeLimit).Replay();
    }

    /// <summary>A probe level (its fields after "ProbeLevel"), the recording's inputs, and the outcome it must give.</summary>
    private sealed record OutcomeCase(string level, string records, Func<string, ReplayOutcome> expected, float timeLimit = 20f);

    /// <summary>
    /// The level text is spliced into the probe component's JSON, hence its leading comma. The
    /// expected value is a function because the unreadable case needs the file's path, known only
    /// during the test. Two limits show: the run that never wins reports the 8 s it was given,
    /// while the level that never lets the player act reports 10 s under the default 20 s.
    /// </summary>
    private static readonly Dictionary<string, OutcomeCase> Outcomes = new()
    {
        ["won"] = new(", \"medal\": \"Silver\"", Input("launcher"), _ => new ReplayOutcome.Won(LevelMedal.Silver)),
        ["the ball fails"] = new(", \"endOn\": \"Fail\"", Input("launcher"), _ => new ReplayOutcome.Failed("the ball failed and the level reloads")),
        ["no win in time"] = new(", \"endOn\": \"Nothing\"", Input("launcher"), _ => new ReplayOutcome.TimedOut("the replay did not win " + Level, 8f), timeLimit: 8f),
        ["the level never lets the player act"] = new(", \"readyOnStart\": false", Input("launcher"), _ => new ReplayOutcome.TimedOut(Level + " did not let the player act", 10f)),
        ["an unknown target"] = new("", Input("nobody"), _ => new ReplayOutcome.Failed("no recordable node has the id \"nobody\" (the input at 0.2 s)", "$.records[0].target")),
        ["no inputs"] = new("", "", _ => new ReplayOutcome.Failed(BotRecorder.MessageCannotReplay + " The record has no inputs.", "$.records")),
        ["a level the catalog lacks"] = new("", Input("launcher"), _ => new ReplayOutcome.Failed("no level of the catalog has the scene \"Scenes/Levels/MoonLevel77\"", "$.scenePath")),
        ["unreadable"] = new("", "{ \"time\": -1, \"target\": \"launcher\" }", path => new ReplayOutcome.Unreadable(
            BotRecorder.MessageUnableToLoad + path + " at $.records[0].time: expected a finite time of 0 s or more, found -1")),
        // The text of the recorder's own warning, logged by the level: the outcome is the win, not a log line.
        ["a win after a warning worded as a replay error"] = new(", \"warning\": \"An error occured during replay of the music\"", Input("launcher"), _ => new ReplayOutcome.Won(LevelMedal.Gold)),
    };

    /// <summary>
    /// Only names go through the theory data: OutcomeCase is private and cannot appear in a public
    /// signature, so the test looks the case up by its key.
    /// </summary>
    public static TheoryData<string> OutcomeNames() => [.. Outcomes.Keys];

    [Theory]
    [MemberData(nameof(OutcomeNames))]
    public void The_replay_ends_with_its_outcome_as_a_value(string name)
    {
        var c = Outcomes[name];
        using var assets = TempAssets.CopyOfGame();
        BotHost.WriteProbeLevel(assets, Level, c.level, "launcher");
        // The probe level is still written to its usual place; only the recording points to a
        // scene outside the catalog.
        var scene = name == "a level the catalog lacks" ? "Scenes/Levels/MoonLevel77" : Level;
        // An empty records text leaves an empty array, which is valid JSON, so that case gets past
        // parsing and fails for having no inputs.
        var path = Write(assets, $$"""{ "scenePath": "{{scene}}", "timeScale": 1, "records": [ {{c.records}} ] }""");

        var outcome = Outcome(assets, path, c.timeLimit);

        // The expected outcome is a separate object, so this compares by value, with message, JSON
        // path and time limit included.
        Assert.Equal(c.expected(path), outcome);
    }

    /// <summary>
    /// The time of 0.2 s is repeated in the unknown target's message, so changing it here breaks
    /// that case.
    /// </summary>
    private static string Input(string target) => $$"""{ "time": 0.2, "target": "{{target}}" }""";

    private static string Recording(string target) =>
        $$"""{ "scenePath": "{{Level}}", "timeScale": 1, "records": [ { "time": 0.2, "target": "{{target}}" } ] }""";

    /// <summary>
    /// Returns the file's path, which the runner takes and its error messages repeat.
    /// </summary>
    private static string Write(TempAssets assets, string json) =>
        assets.Write("Tests/Data/run.testdata.json", json).PathOf("Tests/Data/run.testdata.json");

    [Theory]
    [InlineData("Win", "Gold", "Win Gold")]
    [InlineData("Win", "Bronze", "Win Bronze")]
    public void A_won_replay_prints_the_medal_and_exits_zero(string end, string medal, string line)
    {
        using var assets = TempAssets.CopyOfGame();
        BotHost.WriteProbeLevel(assets, Level, $", \"endOn\": \"{end}\", \"medal\": \"{medal}\"", "launcher");

        var (code, output, error) = Run(assets, Write(assets, Recording("launcher")));

        Assert.Equal(ReplayRunner.Won, code);
        // Trim drops the line end, so the medal line must be the whole output.
        Assert.Equal(line, output.Trim());
        Assert.Equal("", error);
    }

    [Fact]
    public void A_missing_recording_exits_non_zero_with_unable_to_load_and_the_path()
    {
        using var assets = TempAssets.CopyOfGame();
        // Only the path is made; nothing is written there.
        var path = assets.PathOf("Tests/Data/none.testdata.json");

        var (code, output, error) = Run(assets, path);

        Assert.Equal(ReplayRunner.RecordingUnreadable, code);
        Assert.StartsWith("Unable to load " + path, error, StringComparison.Ordinal);
        Assert.DoesNotContain("Win", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_that_is_not_json_exits_non_zero_naming_the_path_and_the_line()
    {
        using var assets = TempAssets.CopyOfGame();
        var path = Write(assets, "{ \"scenePath\": \"Scenes/Levels/MoonLevel02\",\n  \"records\": [ oops ] }");

        var (code, _, error) = Run(assets, path);

        Assert.Equal(ReplayRunner.RecordingUnreadable, code);
        Assert.StartsWith("Unable to load " + path, error, StringComparison.Ordinal);
        Assert.Contains("line 2", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_naming_an_unknown_target_fails_the_run_naming_the_file_and_the_input()
    {
        using var assets = TempAssets.CopyOfGame();
        BotHost.WriteProbeLevel(assets, Level, "", "launcher");
        // This recording parses well and fails only when its target is looked up, hence RunFailed
        // and not RecordingUnreadable.
        var path = Write(assets, Recording("nobody"));

        var (code, output, error) = Run(assets, path);

        Assert.Equal(ReplayRunner.RunFailed, code);
        // Checks the start only; the message goes on with the time of the input.
        Assert.StartsWith($"Replay of {path} failed at $.records[0].target: no recordable node has the id \"nobody\"", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Win", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Fail", "the ball failed")]
    [InlineData("Nothing", "did not win")]
    public void A_run_that_fails_or_never_wins_exits_non_zero(string end, string reason)
    {
        using var assets = TempAssets.CopyOfGame();
        BotHost.WriteProbeLevel(assets, Level, $", \"endOn\": \"{end}\"", "launcher");

        // The level that does nothing uses up the whole limit, so 8 s replaces the default 60 s.
        var (code, output, error) = Run(assets, Write(assets, Recording("launcher")), timeLimit: 8f);

        Assert.Equal(ReplayRunner.RunFailed, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }
}
