using System.Diagnostics;

namespace Smoke.Tests.Input;

/// <summary>Real pointer and keyboard input on a display, through xdotool (X's test extension, as a device sends it).</summary>
public sealed class Xdotool
{
    private readonly string _display;

    public Xdotool(string display) => _display = display;

    public static string? Path => WindowRun.FindOnPath("xdotool");

    /// <summary>Runs one xdotool command line; its standard output.</summary>
    public string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException("xdotool is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = _display;
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', arguments) + " did not finish");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }

    /// <summary>The game's window, once it is mapped.</summary>
    public string Window(string title) => Run("search", "--sync", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Moves the pointer to a point of the window, then presses and releases the left button with no pause, <paramref name="count"/> times.</summary>
    public void Click(string window, int x, int y, int count = 1, int delayMs = 100) =>
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "click", "--repeat", count.ToString(System.Globalization.CultureInfo.InvariantCulture), "--delay", delayMs.ToString(System.Globalization.CultureInfo.InvariantCulture), "1");

    /// <summary>Moves the pointer to a point of the window, pressing nothing.</summary>
    public void MoveTo(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>One notch of the wheel up (away from the user), where the pointer is.</summary>
    public void WheelUp() => Run("click", "4");

    /// <summary>Presses and releases a key with no pause (a key tap).</summary>
    public void Tap(string key) => Run("key", key);
}
