/*
 * Starts the game as a child process where it cannot open a window, and checks for exit code 5,
 * the reason on standard error and no mention of GLFW in either stream. One test varies DISPLAY,
 * the other runs a virtual X server without GLX. Both drain the two pipes while they wait for the
 * exit, and name a new data folder for each run.
 */
using System.Diagnostics;

namespace Smoke.Tests;

/// <summary>Started where no window can open, the game says why in one line and exits 5, whatever DISPLAY holds.</summary>
public class NoDisplayTests
{
    /// <summary>A display number no X server of this machine uses.</summary>
    private static string FreeDisplay()
    {
        // A socket or a lock file marks a number as taken: if only 399 has one, the result is
        // ":400".
        for (int n = 399; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData("free", "no X server answers at DISPLAY=")]
    public async Task Without_a_display_the_game_says_why_and_exits_5(string display, string reason)
    {
        // "free" is a marker, since attribute arguments are constants and a free number is known
        // only at run time. The number also joins the expected reason, which then ends in, say,
        // "DISPLAY=:399".
        if (display == "free")
        {
            display = FreeDisplay();
            reason += display;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(WindowRun.GameDll());
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "rollway-no-display", Guid.NewGuid().ToString("N")));
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // One token limits the reads and the wait together, so a game that hangs ends the test
        // with a cancellation after 60 seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var stdout = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        // Standard error is kept apart because the reason must appear there, while the GLFW check
        // covers both streams.
        string errors = await stderr;
        string output = await stdout + errors;

        Assert.True(process.ExitCode == 5, $"exit code {process.ExitCode}:\n{output}");
        Assert.Contains($"No display ({reason}): run with --headless, or under xvfb-run for a virtual one", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("GLFW", output, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task On_an_X_server_without_OpenGL_the_game_says_why_and_exits_5()
    {
        // a virtual server of our own, started without its OpenGL extension
        var xvfbRun = WindowRun.XvfbRun;
        // Without xvfb-run the test ends here on a developer's machine, but on CI it goes on and
        // fails at the next line.
        if (xvfbRun is null && !WindowRun.IsCi) return;
        Assert.NotNull(xvfbRun);
        var start = new ProcessStartInfo(xvfbRun) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", "-extension GLX -screen 0 640x480x24", "dotnet", WindowRun.GameDll(), "--frames", "5",
            "--data-dir", Path.Combine(Path.GetTempPath(), "rollway-no-display", Guid.NewGuid().ToString("N"))])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var stdout = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        string errors = await stderr;
        string output = await stdout + errors;

        Assert.True(process.ExitCode == 5, $"exit code {process.ExitCode}:\n{output}");
        // The display number is matched as any digits because -a leaves the choice to xvfb-run.
        Assert.Matches(@"No display \(the X server at DISPLAY=:\d+ has no OpenGL \(GLX\)\): run with --headless", errors);
        Assert.DoesNotContain("GLFW", output, StringComparison.Ordinal);
    }
}
