using System.Diagnostics;

namespace Smoke.Tests.Input;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), so real input can be sent to the game's window
/// without touching anyone's desktop.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string? _framebuffer;

    private VirtualDisplay(Process server, string name, string? framebuffer)
    {
        _server = server;
        this.name = name;
        _framebuffer = framebuffer;
    }

    /// <summary>The DISPLAY value, ":" and the number.</summary>
    public string name { get; }

    public static string? Xvfb => WindowRun.FindOnPath("Xvfb");

    /// <param name="framebuffer">keep the screen in a file, so <see cref="Screen"/> can read what it shows</param>
    public static VirtualDisplay Start(int width = 1280, int height = 720, bool framebuffer = false)
    {
        var start = new ProcessStartInfo(Xvfb ?? throw new InvalidOperationException("Xvfb is not installed (package xvfb)"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // the server picks a free number itself and writes it on the standard output
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"]) start.ArgumentList.Add(a);
        string? folder = null;
        if (framebuffer)
        {
            folder = Path.Combine(Path.GetTempPath(), "rollway-framebuffer", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            start.ArgumentList.Add("-fbdir");
            start.ArgumentList.Add(folder);
        }
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number;
        try
        {
            number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            number = null;
        }
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.Dispose();
            DeleteFolder(folder);
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        return new VirtualDisplay(server, ":" + number.Trim(), folder);
    }

    /// <summary>What the screen shows now (a display started with its framebuffer in a file).</summary>
    public XwdPicture Screen() =>
        XwdPicture.Read(Path.Combine(_framebuffer ?? throw new InvalidOperationException("This display keeps no framebuffer file"), "Xvfb_screen0"));

    private static void DeleteFolder(string? folder)
    {
        if (folder is null) return;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _server.Dispose();
        DeleteFolder(_framebuffer);
    }
}
