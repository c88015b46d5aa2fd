namespace Tests.Scripts.Solver;

/// <summary>Why a search ended.</summary>
public enum SearchEnd
{
    /// <summary>A win as good as the level allows was found.</summary>
    Best = 0,

    /// <summary>The budget was spent.</summary>
    Budget = 1,

    /// <summary>Every schedule within the search's windows, on its finest grid, was tried.</summary>
    Exhausted = 2,
}

/// <summary>The best win a search found (none when it found no win), and what it took.</summary>
/// <param name="runs">schedules played</param>
/// <param name="frames">frames those runs took, what the budget counts</param>
public sealed record SolveResult(SolverLevel level, Schedule? best, RunResult? bestRun, SearchEnd end, int runs, long frames, TimeSpan elapsed, int errors, string? firstError)
{
    public bool won => best is not null;
}
