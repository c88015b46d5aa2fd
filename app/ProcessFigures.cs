using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;

namespace Rollway;

/// <summary>
/// What the bench measures of a whole run of the executable (--process-figures): the time from the process's start
/// to the end of its first frame (drawn, with a window), and at the exit the most memory it ever had resident.
/// </summary>
internal static class ProcessFigures
{
    public const string FirstFramePrefix = "First frame after ";
    public const string PeakPrefix = "Peak working set ";

    /// <summary>Prints the first-frame line once, after everything else of that frame.</summary>
    public static void WatchFirstFrame(EngineRuntime runtime, TextWriter output)
    {
        bool printed = false;
        runtime.loop.Register(FramePhase.EndOfFrame, () =>
        {
            if (printed) return;
            printed = true;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FirstFramePrefix}{SinceStart().TotalSeconds:0.000} s"));
        }, order: int.MaxValue);
    }

    public static void PrintPeak(TextWriter output)
    {
        using var process = Process.GetCurrentProcess();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PeakPrefix}{process.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MiB"));
    }

    private static TimeSpan SinceStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }
}
