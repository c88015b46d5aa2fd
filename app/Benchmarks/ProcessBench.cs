using System.Diagnostics;
using System.Globalization;

namespace Rollway.Benchmarks;

/// <summary>
/// Fresh processes of the game itself, as a player starts it: the time from the start of the process to its first
/// drawn frame, headless and in the window (median of several runs after a warm-up, timed from here until the
/// process says its first frame is done), and the most memory a process ever had resident, by its own account
/// (its peak working set): a headless start to its first frame, and a level replayed in the window.
/// </summary>
internal sealed class ProcessBench : IBenchmark
{
    public const string ReplayLevel = "MoonLevel01";
    private const int Runs = 5;
    private const int ReplayRuns = 3;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    public int Order => 60;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        // a data folder for each kind of run: each keeps the start-up profile of its own kind, as a player's does
        string Data(string kind) => Path.Combine(context.dataDirectory, "processes", kind);
        var headless = Measure(context, Data("headless"), Runs, "--headless", "--frames", "1");
        print("startup_to_first_frame_headless_s", Median(headless, r => r.firstFrame), "s");
        print("peak_rss_headless_first_frame_mib", Median(headless, r => r.peakMiB), "MiB");

        if (!context.hasDisplay)
        {
            Console.Error.WriteLine("window process figures skipped: no display (run the bench under xvfb-run)");
            return;
        }
        var window = Measure(context, Data("window"), Runs, "--frames", "1");
        print("startup_to_first_frame_window_s", Median(window, r => r.firstFrame), "s");
        var recording = Path.Combine(Engine.Application.ContentRoot.Locate(context.assetsDirectory).GetPath("Tests/Data"), ReplayLevel + ".testdata.json");
        var replay = Measure(context, Data("replay"), ReplayRuns, "--replay", recording);
        print("peak_rss_window_replay_mib", Median(replay, r => r.peakMiB), "MiB");
    }

    private readonly record struct Figures(double firstFrame, double peakMiB);

    /// <summary>One warm-up run (it also leaves the save data and the start-up profile the others find), then <paramref name="runs"/>.</summary>
    private static List<Figures> Measure(BenchContext context, string data, int runs, params string[] args)
    {
        var results = new List<Figures>();
        for (int run = 0; run <= runs; run++)
        {
            var figures = RunOnce(context, data, args);
            if (run > 0) results.Add(figures);
        }
        return results;
    }

    private static Figures RunOnce(BenchContext context, string data, string[] args)
    {
        var start = Self();
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--process-figures");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        if (context.assetsDirectory is not null)
        {
            start.ArgumentList.Add("--assets");
            start.ArgumentList.Add(context.assetsDirectory);
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;

        double firstFrame = double.NaN, peak = double.NaN;
        var errors = new List<string>();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.StartsWith(ProcessFigures.FirstFramePrefix, StringComparison.Ordinal) && double.IsNaN(firstFrame)) firstFrame = clock.Elapsed.TotalSeconds;
            if (line.StartsWith(ProcessFigures.PeakPrefix, StringComparison.Ordinal)) peak = Number(line[ProcessFigures.PeakPrefix.Length..]);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) lock (errors) errors.Add(line);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Describe(start)} did not end within {Patience.TotalMinutes} minutes");
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || double.IsNaN(firstFrame) || double.IsNaN(peak))
            throw new InvalidOperationException($"{Describe(start)} ended with code {process.ExitCode}: {(errors.Count > 0 ? errors[^1] : "no first frame or peak reported")}");
        return new Figures(firstFrame, peak);
    }

    /// <summary>This same executable: its own launcher, or the host with the game's assembly when started through it.</summary>
    private static ProcessStartInfo Self()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot tell which executable it runs in");
        var start = new ProcessStartInfo(host);
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(ProcessBench).Assembly.Location);
        return start;
    }

    private static double Number(string text)
    {
        int space = text.IndexOf(' ', StringComparison.Ordinal);
        return double.Parse(space < 0 ? text : text[..space], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static double Median(List<Figures> runs, Func<Figures, double> figure)
    {
        var values = runs.Select(figure).Order().ToList();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    private static string Describe(ProcessStartInfo start) => $"\"{start.FileName} {string.Join(' ', start.ArgumentList)}\"";
}
