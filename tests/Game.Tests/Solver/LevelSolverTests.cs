using Game.Common;
using Game.Tests.Support;
using Tests.Scripts.Solver;

namespace Game.Tests.Solver;

/// <summary>The search: the same answer on any number of workers, runs that leave nothing behind, the stop at the best.</summary>
public class LevelSolverTests
{
    [Fact]
    public void The_same_search_on_one_worker_and_on_four_plays_the_same_runs()
    {
        using var runs = new SolverRuns("MoonLevel03");
        var options = new SolverOptions { stopAtBest = false, maxRuns = 2 * LevelSolver.BatchSize, budgetFrames = long.MaxValue };

        var one = runs.Solve(options with { workers = 1 });
        var four = runs.Solve(options with { workers = 4 });

        // The frames of every run add up to the same number only if every run went the same way.
        Assert.Equal((one.runs, one.frames, one.best?.Describe(runs.Level.targetIds)), (four.runs, four.frames, four.best?.Describe(runs.Level.targetIds)));
        Assert.Equal(one.bestRun, four.bestRun);
    }

    [Fact]
    public void A_schedule_played_on_several_threads_at_once_runs_as_it_does_alone()
    {
        using var runs = new SolverRuns("StarLevel01");
        var schedule = Schedule.Of(new Tap(30, runs.Target("ball")), new Tap(90, runs.Target("star1-bridge")));
        var alone = runs.Runner.Run(schedule);
        using var pool = new CandidatePool(runs.Level, null, workers: 6);

        var together = pool.Run(Enumerable.Repeat(schedule, 12).ToList());

        Assert.Equal(RunEnd.Won, alone.end);
        Assert.All(together, run => Assert.Equal(alone, run));
    }

    [Fact]
    public void The_search_stops_at_the_first_win_as_good_as_the_level_allows()
    {
        using var runs = new SolverRuns("MoonLevel01");

        var result = runs.Solve(new SolverOptions { workers = 4 });

        Assert.Equal(SearchEnd.Best, result.end);
        Assert.Equal((LevelMedal.Gold, runs.Level.settings.maxScore), (result.bestRun!.medal, result.bestRun.score));
        Assert.True(result.bestRun.effectiveTaps == result.best!.count);
    }

    // The first Sun level winds away from its start and back: its line lies nearer the start than most of the course.
    private const string WindingLevel = "SunLevel01";

    [Fact]
    public void On_a_winding_course_a_ball_that_got_further_along_has_rolled_on_more_of_its_pieces()
    {
        using var runs = new SolverRuns(WindingLevel);

        // Sent off alone it falls where the plank lies across the way; with the plank turned it rolls on to the gate.
        var fallen = runs.Run((0, "ball"));
        var further = runs.Run((0, "ball"), (60, "sun1-plank"));

        Assert.Equal((RunEnd.Failed, RunEnd.Failed), (fallen.end, further.end));
        Assert.InRange(fallen.pieces, 1, runs.Level.pieces);
        Assert.InRange(further.pieces, fallen.pieces + 1, runs.Level.pieces);
    }

    [Fact]
    public void A_winding_course_whose_line_lies_near_its_start_is_solved()
    {
        using var runs = new SolverRuns(WindingLevel);

        var result = runs.Solve(new SolverOptions { workers = 4, budgetFrames = SolverOptions.FramesOf(40) });

        Assert.Equal(SearchEnd.Best, result.end);
        Assert.Equal(LevelMedal.Gold, result.bestRun!.medal);
    }

    [Fact]
    public void A_level_whose_finishing_line_is_out_of_reach_spends_the_budget_without_a_win()
    {
        using var assets = TempAssets.CopyOfGame();
        SolverFixtures.RaiseFinish(assets, "MoonLevel02");
        using var runs = new SolverRuns("MoonLevel02", assets.Assets);

        var result = runs.Solve(new SolverOptions { workers = 4, budgetFrames = SolverOptions.FramesOf(1) });

        Assert.False(result.won);
        Assert.Equal(SearchEnd.Budget, result.end);
        Assert.True(result.frames >= SolverOptions.FramesOf(1));
        Assert.Equal(0, result.errors);
    }
}

/// <summary>The heap is the whole process's: measured with no other test running.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SolverHeapCollection
{
    public const string Name = "Solver heap";
}

[Collection(SolverHeapCollection.Name)]
public class SolverHeapTests
{
    [Fact]
    public void The_runs_leave_nothing_behind_on_the_heap()
    {
        using var runs = new SolverRuns("MoonLevel01");
        using var pool = new CandidatePool(runs.Level, null, workers: 3);
        var batch = Enumerable.Range(0, 9).Select(i => Schedule.Of(new Tap(i * 6, 0), new Tap(i * 6 + 12, 1))).ToList();
        pool.Run(batch);
        long before = Heap();

        for (int i = 0; i < 4; i++) pool.Run(batch);

        // One game is some tens of megabytes: 36 kept would be far over this.
        long grown = Heap() - before;
        Assert.True(grown < 24L << 20, $"the heap grew by {grown >> 20} MB over 36 runs");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
