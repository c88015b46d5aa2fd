using Engine.Audio.Bench;

namespace Rollway.Benchmarks;

/// <summary>Rendering every sound of the game at bank load, and the per-frame audio update.</summary>
internal sealed class AudioBenchEntry : IBenchmark
{
    public int Order => 30;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        foreach (var figure in AudioBench.Run(context.assetsDirectory)) print(figure.name, figure.value, figure.unit);
    }
}
