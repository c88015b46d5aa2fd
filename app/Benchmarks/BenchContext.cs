namespace Rollway.Benchmarks;

public sealed class BenchContext
{
    public required string dataDirectory { get; init; }

    public string? assetsDirectory { get; init; }

    /// <summary>Window benchmarks run only when a display is there.</summary>
    public bool hasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
