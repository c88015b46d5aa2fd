/*
 * Launches the built game as a child process, waits for it to end and returns its exit code with
 * all it printed. Run uses the display at hand when DISPLAY is set and otherwise puts xvfb-run in
 * front of the same dotnet command. A failing exit code is returned, not thrown, so the caller has
 * to check it.
 */
using System.Diagnostics;

namespace Smoke.Tests.Menus;

/// <summary>Runs the real executable in a window (under a virtual X server when there is no display) and keeps its output.</summary>
public static class GameWindowRun
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Rollway.slnx"))) return dir.FullName;
            throw new InvalidOperationException("Rollway.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Starts the game with the arguments; returns its exit code and everything it printed.</summary>
    public static (int exitCode, string output) Run(params string[] arguments)
    {
        string executable = Path.Combine(AppContext.BaseDirectory, "Rollway.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!display)
        {
            // -a lets xvfb-run pick a free server number, and -s takes the next argument whole as
            // the server's own options.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x720x24");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(executable);
        start.ArgumentList.Add("--assets");
        start.ArgumentList.Add(Path.Combine(RepositoryRoot, "Assets"));
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start");
        // Both pipes are drained while the game runs: a full one would block it until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under xvfb-run the game is a descendant of the started process, so the whole tree
            // has to go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game ran for more than two minutes: " + string.Join(' ', arguments));
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
