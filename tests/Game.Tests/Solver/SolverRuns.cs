using Tests.Scripts.Solver;

namespace Game.Tests.Solver;

/// <summary>The solver on a level of the game's own content (or a copy), with its save data in a folder deleted with this.</summary>
internal sealed class SolverRuns : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-solver-tests", Guid.NewGuid().ToString("N"));

    public SolverRuns(string level, string? assets = null)
    {
        Assets = assets;
        Level = SolverLevel.Survey(level, assets, Path.Combine(_folder, "survey"));
        Runner = new CandidateRunner(Level, assets, Path.Combine(_folder, "runner"));
    }

    public string? Assets { get; }

    public SolverLevel Level { get; }

    public CandidateRunner Runner { get; }

    /// <summary>Target index of an id.</summary>
    public int Target(string id)
    {
        int index = Level.targetIds.ToList().IndexOf(id);
        return index >= 0 ? index : throw new InvalidOperationException($"{Level.scenePath} has no target {id}: {string.Join(", ", Level.targetIds)}");
    }

    /// <summary>Plays taps given as (frame, target id).</summary>
    public RunResult Run(params (int frame, string target)[] taps) => Runner.Run(Schedule.Of([.. taps.Select(t => new Tap(t.frame, Target(t.target)))]));

    public SolveResult Solve(SolverOptions options) => new LevelSolver(options with { assets = Assets }).Solve(Level);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
