using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Smoke.Tests;

/// <summary>
/// The window opens, and its GL resources are made, on a thread of its own while the engine and the first scene are
/// made on the main one. What fails on either side still ends the game the one way: one line on the error stream
/// naming what broke, no stack, and the exit code of its kind; the saved progress is left as it was.
/// </summary>
public class WindowSetUpFailureTests
{
    public static TheoryData<string, int, string> Cases => new()
    {
        // made on the window's thread: a shader file missing is broken content like any other file
        { "shader missing", 3, @"^Assets/Shaders/Lit\.fs: the file is missing$" },
        // a shader the driver refuses: the window cannot show the game
        { "shader not GLSL", 5, @"^The window could not be set up: Shader Assets/Shaders/Lit\.vs \+ Lit\.fs did not compile; see the log above$" },
        // the main thread fails while the window is still opening
        { "audio project not JSON", 3, @"^Assets/Audio/Rollway\.audio\.json at line 1, column 1: " },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_failure_while_the_window_opens_and_is_set_up_is_one_line_and_its_exit_code(string broken, int code, string line)
    {
        var root = Path.Combine(Path.GetTempPath(), "rollway-window-setup", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "Assets");
        var data = Path.Combine(root, "data");
        CopyDirectory(Path.Combine(Menus.GameWindowRun.RepositoryRoot, "Assets"), assets);
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, "MeaninglessGameData.json");
        File.WriteAllText(save, "{ \"kept\": true }");
        switch (broken)
        {
            case "shader missing": File.Delete(Path.Combine(assets, "Shaders", "Lit.fs")); break;
            case "shader not GLSL": File.WriteAllText(Path.Combine(assets, "Shaders", "Lit.fs"), "void main() { this is not a shader }"); break;
            case "audio project not JSON": File.WriteAllText(Path.Combine(assets, "Audio", "Rollway.audio.json"), "sounds = on"); break;
        }
        try
        {
            var (exit, errors, output) = RunGame(assets, data);

            Assert.True(exit == code, $"exit code {exit}, not {code}:\n{output}\n{errors}");
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.Length == 1 && Regex.IsMatch(lines[0], line), $"the error stream:\n{errors}");
            Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
            Assert.Equal("{ \"kept\": true }", File.ReadAllText(save));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The game in a window on that content; its own exit code (xvfb-run's own clean-up can change the one it returns).</summary>
    private static (int exit, string errors, string output) RunGame(string assets, string data)
    {
        string[] game = ["dotnet", WindowRun.GameDll(), "--frames", "5", "--assets", assets, "--data-dir", data];
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowRun.HasDisplay)
        {
            start.FileName = game[0];
            foreach (var a in game[1..]) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = WindowRun.XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run: install the xvfb package");
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "\"$@\"; echo \"game exit $?\"", "sh", .. game]) start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not end within two minutes:\n" + stdout.Result + stderr.Result);
        }
        string output = stdout.Result;
        // xvfb-run's own complaints are not the game's
        string errors = string.Join('\n', stderr.Result.Split('\n').Where(l => !l.StartsWith("xvfb-run:", StringComparison.Ordinal)));
        var marker = Regex.Match(output, @"^game exit (\d+)$", RegexOptions.Multiline);
        int exit = marker.Success ? int.Parse(marker.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : process.ExitCode;
        return (exit, errors, output);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
