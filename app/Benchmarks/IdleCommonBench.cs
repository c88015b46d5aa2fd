/*
 * Loads the common scene, lets it settle, then runs a fixed stretch of frames and reports their
 * mean frame rate and the managed bytes allocated per frame.
 */
using System.Diagnostics;
using Game.Installers;

namespace Rollway.Benchmarks;

/// <summary>The common scene alone, idle after its start-up transition, headless.</summary>
internal sealed class IdleCommonBench : IBenchmark
{
    public int Order => 0;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        runtime.scenes.LoadScene(GameRuntime.CommonScene);
        runtime.RunFrames(600); // start-up transition and warm-up
        const int frames = 6000;
        var watch = new Stopwatch();
        // The stopwatch already exists here, so creating it is not counted. The counter covers
        // this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        runtime.RunFrames(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        print("idle_common_headless_fps", frames / watch.Elapsed.TotalSeconds, "fps");
        print("idle_common_bytes_per_frame", (double)bytes / frames, "B");
    }
}
