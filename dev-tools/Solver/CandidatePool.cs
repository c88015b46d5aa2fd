using System.Runtime.ExceptionServices;

namespace Tests.Scripts.Solver;

/// <summary>
/// Plays batches of schedules on several threads, one game runtime per worker and a fresh game per schedule. The
/// results come back in the batch's order, whatever thread played what, so what the search makes of them does not
/// depend on the number of workers.
/// </summary>
public sealed class CandidatePool : IDisposable
{
    // As deep as the main thread's: scene loading and composition recurse.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly CandidateRunner[] _runners;
    private readonly TempFolder _folder = new();

    /// <param name="workers">threads; 1 plays every schedule on the calling thread</param>
    public CandidatePool(SolverLevel level, string? assets, int workers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        _runners = new CandidateRunner[workers];
        for (int i = 0; i < workers; i++) _runners[i] = new CandidateRunner(level, assets, _folder.Sub("worker" + i));
    }

    public int workers => _runners.Length;

    /// <summary>Plays every schedule; a broken content file met by any worker is thrown here, the first in batch order.</summary>
    public RunResult[] Run(IReadOnlyList<Schedule> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var results = new RunResult[batch.Count];
        var failures = new Exception?[batch.Count];
        int next = -1;
        void Work(CandidateRunner runner)
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < batch.Count)
            {
                try { results[i] = runner.Run(batch[i]); }
                catch (Exception e) { failures[i] = e; }
            }
        }

        int threads = Math.Min(_runners.Length, batch.Count);
        if (threads <= 1) Work(_runners[0]);
        else
        {
            var started = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                var runner = _runners[t];
                started[t] = new Thread(() => Work(runner), StackBytes) { IsBackground = true, Name = "Solver worker " + t };
                started[t].Start();
            }
            foreach (var thread in started) thread.Join();
        }
        foreach (var failure in failures)
            if (failure is not null) ExceptionDispatchInfo.Capture(failure).Throw();
        return results;
    }

    public void Dispose() => _folder.Dispose();
}
