using System.Diagnostics;

namespace Smoke.Tests;

/// <summary>Runs the real game executable in a window (a virtual X server when there is no display).</summary>
public static class WindowRun
{
    public static bool IsCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanRun => HasDisplay || XvfbRun is not null;

    /// <summary>The built game next to its own build output (so it finds the content folder above it).</summary>
    public static string GameDll()
    {
        var testDir = AppContext.BaseDirectory;
        var config = testDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        for (var dir = new DirectoryInfo(testDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Rollway.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "app", "bin", config, "net10.0", "Rollway.dll");
            if (File.Exists(dll)) return dll;
        }
        return Path.Combine(testDir, "Rollway.dll");
    }

    public static (int exitCode, string output) Run(TimeSpan timeout, params string[] gameArgs)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = "dotnet";
        }
        else
        {
            start.FileName = XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run: install the xvfb package");
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"]) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(GameDll());
        foreach (var a in gameArgs) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Replays a bot recording of "Assets/Tests/Data" in the window with pictures saved as SHOT-moment.png in a fresh
    /// folder (see the replay's --screenshot); the folder, the exit code and what the game printed.
    /// </summary>
    public static (string dir, int exitCode, string output) Replay(string recording, string shot, TimeSpan timeout, params string[] options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rollway-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(Menus.GameWindowRun.RepositoryRoot, "Assets", "Tests", "Data", recording);
        var (exit, output) = Run(timeout, ["--replay", file, .. options, "--screenshot", Path.Combine(dir, shot + ".png"), "--data-dir", Path.Combine(dir, "data")]);
        return (dir, exit, output);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
