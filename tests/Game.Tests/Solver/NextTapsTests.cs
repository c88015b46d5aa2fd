using Tests.Scripts.Solver;

namespace Game.Tests.Solver;

/// <summary>Which taps the search may add to a schedule: the ones that can still change its run, each once.</summary>
public class NextTapsTests
{
    private const int Launcher = 0;

    [Fact]
    public void Before_any_tap_the_first_pass_offers_every_target_each_half_second_of_the_launch_window()
    {
        var taps = LevelSolver.NextTaps(Schedule.Empty, CandidateRunner.LaunchWindowFrames, -1, targets: 2, Launcher, pass: 0).ToList();

        Assert.Equal([0, 30, 60, 90, 120, 150], taps.Select(t => t.frame).Distinct());
        Assert.Equal(12, taps.Count);
    }

    /// <summary>A schedule, the frame its run ended on and the frame its ball was launched on (-1: never).</summary>
    public static TheoryData<string, int, int> Runs() => new()
    {
        { "30:0", 200, 30 },
        { "30:0;36:1;36:2", 150, 30 },
        { "12:1", CandidateRunner.LaunchWindowFrames, -1 },
        // Set off by the course, not by the launcher: launching it sooner is still a schedule of its own.
        { "12:1", 100, 40 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_passes_together_offer_each_tap_that_can_still_matter_exactly_once(string taps, int endFrame, int launchFrame)
    {
        var schedule = Parse(taps);
        const int targets = 3;
        var offered = new List<Tap>();
        for (int pass = 0; pass < LevelSolver.Steps(launchFrame).Length; pass++)
            offered.AddRange(LevelSolver.NextTaps(schedule, endFrame, launchFrame, targets, Launcher, pass));

        var expected = new List<Tap>();
        for (int frame = schedule.last.frame; frame < endFrame; frame++)
            for (int target = 0; target < targets; target++)
            {
                var tap = new Tap(frame, target);
                if (tap.CompareTo(schedule.last) <= 0) continue;
                if (target == Launcher && launchFrame >= 0 && frame >= launchFrame) continue;
                expected.Add(tap);
            }
        Assert.Equal(expected.Order(), offered.Order());
        Assert.Equal(offered.Count, offered.Distinct().Count());
    }

    [Fact]
    public void Once_the_ball_rolls_the_first_pass_takes_every_tenth_of_a_second_and_never_the_launcher()
    {
        var taps = LevelSolver.NextTaps(Parse("30:0"), endFrame: 61, launchFrame: 30, targets: 2, Launcher, pass: 0).ToList();

        Assert.Equal([new Tap(30, 1), new Tap(36, 1), new Tap(42, 1), new Tap(48, 1), new Tap(54, 1), new Tap(60, 1)], taps);
    }

    private static Schedule Parse(string taps) =>
        Schedule.Of([.. taps.Split(';').Select(t => t.Split(':')).Select(p => new Tap(int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))]);
}
