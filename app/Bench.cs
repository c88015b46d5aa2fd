using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace Rollway;

/// <summary>The benchmark command: each figure on its own line as "name: value unit".</summary>
internal static class Bench
{
    public static int Run(CommandLine options)
    {
        var dataDir = options.dataDir ?? Path.Combine(Path.GetTempPath(), "rollway-bench-" + Environment.ProcessId);
        IdleCommonScene(dataDir, options.assets);
        return 0;
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    private static void IdleCommonScene(string dataDir, string? assets)
    {
        using var runtime = GameRuntimeFactory.Create(headless: true, dataDir, assets, log: null);
        runtime.Scenes.LoadScene(GameRunner.CommonScene);
        runtime.RunFrames(600); // start-up transition and warm-up
        const int frames = 6000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        runtime.RunFrames(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Print("idle_common_headless_fps", frames / watch.Elapsed.TotalSeconds, "fps");
        Print("idle_common_bytes_per_frame", (double)bytes / frames, "B");
    }
}
