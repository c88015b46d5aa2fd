namespace Rollway.Benchmarks;

/// <summary>One entry of the bench command. Entries run in order of <see cref="Order"/>, then name.</summary>
public interface IBenchmark
{
    int Order { get; }

    /// <summary>Prints each figure through <paramref name="print"/> as (name, value, unit).</summary>
    void Run(BenchContext context, Action<string, double, string> print);
}
