using System.Diagnostics;
using Smoke.Tests.Menus;

namespace Smoke.Tests.Input;

/// <summary>The real game running in a window on a given display, its output read line by line as it comes.</summary>
public sealed class WindowGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private WindowGame(Process process) => _process = process;

    /// <summary>
    /// Starts the game on <paramref name="display"/>; <paramref name="environment"/> adds to or replaces its variables;
    /// <paramref name="assets"/> is its content folder, the source tree's by default; <paramref name="arguments"/> follow
    /// the content and data folders.
    /// </summary>
    public static WindowGame Start(string display, string dataDir, IReadOnlyDictionary<string, string>? environment = null, string? assets = null,
        IReadOnlyList<string>? arguments = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "Rollway.dll"), "--assets", assets ?? Path.Combine(GameWindowRun.RepositoryRoot, "Assets"), "--data-dir", dataDir])
            start.ArgumentList.Add(a);
        foreach (string a in arguments ?? []) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start");
        var game = new WindowGame(process);
        process.OutputDataReceived += (_, e) => game.Add(e.Data);
        process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    public string output
    {
        get
        {
            lock (_lines) return string.Join('\n', _lines);
        }
    }

    public bool hasExited => _process.HasExited;

    public int exitCode => _process.ExitCode;

    /// <summary>Lines so far that contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        lock (_lines) return _lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Waits until <paramref name="count"/> lines contain <paramref name="text"/>; fails with the output when they do not come.</summary>
    public void WaitFor(string text, int count = 1, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        lock (_lines)
        {
            while (_lines.Count(l => l.Contains(text, StringComparison.Ordinal)) < count)
            {
                var left = until - DateTime.UtcNow;
                // a game that has ended only has its last lines to come
                bool ended = _process.HasExited;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_lines, ended ? TimeSpan.FromSeconds(1) : TimeSpan.FromMilliseconds(200)) && ended)
                    throw new TimeoutException($"\"{text}\" printed {_lines.Count(l => l.Contains(text, StringComparison.Ordinal))} times, not {count}:\n{string.Join('\n', _lines)}");
            }
        }
    }

    /// <summary>Whether the game ended by itself in time (its output is then complete).</summary>
    public bool WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
