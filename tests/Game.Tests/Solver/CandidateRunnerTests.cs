using Game.Bot;
using Game.Common;
using Game.Tests.Support;
using Tests.Scripts.Replay;
using Tests.Scripts.Solver;

namespace Game.Tests.Solver;

/// <summary>One schedule played on the first Moon level (a launcher "ball" and a bridge "moon1-bridge"), as the solver plays each.</summary>
public class CandidateRunnerTests
{
    private const string Level = "MoonLevel01";
    private const string Bridge = "moon1-bridge";

    [Fact]
    public void The_targets_are_the_recordable_nodes_the_launcher_first()
    {
        using var runs = new SolverRuns(Level);

        Assert.Equal(["ball", Bridge], runs.Level.targetIds);
        Assert.Equal(0, runs.Level.launcher);
        Assert.Equal("Scenes/Levels/" + Level, runs.Level.scenePath);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(41)]
    public void A_tap_of_a_frame_written_as_seconds_lands_on_that_frame(int frame)
    {
        using var runs = new SolverRuns(Level);

        var run = runs.Run((frame, "ball"));

        Assert.Equal(frame, run.launchFrame);
    }

    [Fact]
    public void A_ball_that_fails_ends_its_run_on_the_frame_it_failed()
    {
        using var runs = new SolverRuns(Level);

        var early = runs.Run((0, "ball"));
        var late = runs.Run((30, "ball"));

        Assert.Equal(RunEnd.Failed, early.end);
        // The same roll, half a second later: it fails half a second later, and the run took just that much longer.
        Assert.Equal(early.trajectory, late.trajectory);
        Assert.Equal(early.endFrame + 30, late.endFrame);
        Assert.Equal(early.frames + 30, late.frames);
    }

    [Fact]
    public void The_levels_own_gold_recording_wins_gold_as_its_replay_does()
    {
        using var runs = new SolverRuns(Level);
        var file = Path.Combine(TempAssets.RealAssetsDirectory, "Tests", "Data", Level + ".testdata.json");
        var record = LevelRecordFile.Read(file);
        var taps = record.records.Select(r => ((int)Math.Round(r.time * Schedule.FramesPerSecond), r.target)).ToArray();

        var run = runs.Run(taps);

        Assert.Equal(RunEnd.Won, run.end);
        Assert.Equal((LevelMedal.Gold, 3, taps.Length), (run.medal, run.score, run.effectiveTaps));
        using var host = new GameHost();
        Assert.Equal(new ReplayOutcome.Won(LevelMedal.Gold), new ReplayRunner(host.Runtime, file, TextWriter.Null, TextWriter.Null).Replay());
    }

    /// <summary>Taps, and how many of them did something.</summary>
    public static TheoryData<string, int> Taps() => new()
    {
        // The bridge still moves a tenth of a second after it was tapped: the second tap is dropped.
        { "0:ball;6:moon1-bridge;12:moon1-bridge", 2 },
        { "0:ball;6:moon1-bridge;60:moon1-bridge", 3 },
        { "0:ball;6:ball", 1 },
        { "0:moon1-bridge;6:moon1-bridge;60:ball", 2 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Only_the_taps_that_launch_the_ball_or_start_a_step_count_as_effective(string taps, int effective)
    {
        using var runs = new SolverRuns(Level);

        var run = runs.Run([.. taps.Split(';').Select(t => t.Split(':')).Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[1]))]);

        Assert.Equal(effective, run.effectiveTaps);
    }

    [Fact]
    public void A_ball_never_launched_ends_as_idle_at_the_end_of_the_launch_window()
    {
        using var runs = new SolverRuns(Level);

        var run = runs.Run((30, Bridge));

        Assert.Equal((RunEnd.Idle, CandidateRunner.LaunchWindowFrames, false), (run.end, run.endFrame, run.launched));
        // A tap before the launch costs a point.
        Assert.Equal(1, run.score);
    }
}
