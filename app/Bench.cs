/*
 * Finds the benchmarks by reflection, runs them in order against one shared context and prints
 * their figures. The exit status is 1 if a run threw, otherwise 0.
 */
using System.Globalization;
using System.Reflection;
using Rollway.Benchmarks;

namespace Rollway;

/// <summary>The benchmark command: each figure on its own line as "name: value unit".</summary>
internal static class Bench
{
    public static int Run(CommandLine options)
    {
        var context = new BenchContext
        {
            dataDirectory = options.dataDir ?? Path.Combine(Path.GetTempPath(), "rollway-bench-" + Environment.ProcessId),
            assetsDirectory = options.assets,
        };
        // A new benchmark needs no registration, only a parameterless constructor.
        var entries = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Order).ThenBy(b => b.GetType().Name, StringComparer.Ordinal);
        int status = 0;
        string? only = Environment.GetEnvironmentVariable("ROLLWAY_BENCH_ONLY");
        foreach (var entry in entries)
        {
            // A case-sensitive part of the type name is enough: "Audio" selects AudioBenchEntry.
            if (only != null && !entry.GetType().Name.Contains(only)) continue;
            try
            {
                entry.Run(context, Print);
            }
            catch (Exception e)
            {
                // A failure is reported and the remaining benchmarks still run.
                Console.Error.WriteLine($"{entry.GetType().Name} failed: {e.Message}");
                status = 1;
            }
        }
        return status;
    }

    /// <summary>
    /// Up to three decimals, with a point in any locale: 2.50 prints as 2.5.
    /// </summary>
    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
