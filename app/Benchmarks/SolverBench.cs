using Tests.Scripts.Solver;

namespace Rollway.Benchmarks;

/// <summary>
/// The level solver on the longest level: the same first runs of its search on one worker, then on one per core.
/// Runs per second of each, the speed-up, and how much the managed heap grew over those runs (it must not).
/// </summary>
internal sealed class SolverBench : IBenchmark
{
    private const int Runs = 96;

    public int Order => 50;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        var scene = LongestLevel(context);
        var level = SolverLevel.Survey(scene, context.assetsDirectory, Path.Combine(context.dataDirectory, "solver-survey"));
        var name = Path.GetFileName(scene);
        int cores = Environment.ProcessorCount;

        // Warm: the first few hundred runs of a process pay for its compilation.
        for (int i = 0; i < 3; i++) Measure(level, context, workers: cores, runs: Runs);
        long heap = Heap();
        var one = Measure(level, context, workers: 1, runs: Runs);
        var all = Measure(level, context, workers: cores, runs: Runs);
        if (one.runs != all.runs || one.frames != all.frames)
            throw new InvalidOperationException($"One worker and {cores} made different searches: {one.runs} runs of {one.frames} frames against {all.runs} of {all.frames}");

        print($"solver_{name}_runs_per_second_1_core", one.runs / one.elapsed.TotalSeconds, "runs/s");
        print($"solver_{name}_runs_per_second_{cores}_cores", all.runs / all.elapsed.TotalSeconds, "runs/s");
        print($"solver_{name}_frames_per_second_{cores}_cores", all.frames / all.elapsed.TotalSeconds, "fps");
        print($"solver_speedup_{cores}_cores", one.elapsed.TotalSeconds / all.elapsed.TotalSeconds, "x");
        print($"solver_heap_growth_over_{one.runs + all.runs}_runs", (Heap() - heap) / (1024.0 * 1024.0), "MB");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static SolveResult Measure(SolverLevel level, BenchContext context, int workers, int runs) =>
        new LevelSolver(new SolverOptions
        {
            assets = context.assetsDirectory,
            workers = workers,
            stopAtBest = false,
            maxRuns = runs,
            budgetFrames = long.MaxValue,
        }).Solve(level);

    /// <summary>The level whose recording's last input comes latest.</summary>
    private static string LongestLevel(BenchContext context)
    {
        var folder = Engine.Application.ContentRoot.Locate(context.assetsDirectory).GetPath("Tests/Data");
        string best = "";
        double latest = -1;
        foreach (var file in Directory.GetFiles(folder, "*testdata.json").Order(StringComparer.Ordinal))
        {
            var record = Game.Bot.LevelRecordFile.Read(file);
            double last = record.records is { Count: > 0 } records ? records[^1].time : 0;
            if (last > latest)
            {
                latest = last;
                best = record.scenePath;
            }
        }
        return best;
    }
}
