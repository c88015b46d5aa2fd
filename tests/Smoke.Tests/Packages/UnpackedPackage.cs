using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Smoke.Tests.Packages;

/// <summary>
/// The Linux package unpacked into an empty folder of its own, run as a player runs it: from a folder outside the
/// source tree, with no .NET on the PATH and none where DOTNET_ROOT points.
/// </summary>
public sealed class UnpackedPackage : IDisposable
{
    private readonly string _root;

    public UnpackedPackage()
    {
        var layout = PackageLayout.Of("linux-x64");
        _root = Path.Combine(Path.GetTempPath(), "rollway-package-run", Guid.NewGuid().ToString("N"));
        // a folder name a shell or a desktop entry must quote
        folder = Path.Combine(_root, "Rollway $games");
        Directory.CreateDirectory(folder);
        using (var file = File.OpenRead(layout.archivePath))
        using (var gz = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, folder, overwriteFiles: false);
        game = Path.Combine(folder, layout.name);
        empty = Directory.CreateDirectory(Path.Combine(_root, "empty")).FullName;
    }

    /// <summary>Where the archive was unpacked.</summary>
    public string folder { get; }

    /// <summary>The game's folder in it: the executable, its libraries and the content.</summary>
    public string game { get; }

    public string executable => Path.Combine(game, "Rollway");

    /// <summary>An empty folder: the PATH and DOTNET_ROOT of the runs.</summary>
    public string empty { get; }

    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>
    /// Runs a program of the package (the game unless named) with the player's environment, plus the variables given
    /// (a PATH among them replaces the empty one); its exit code and all it printed.
    /// </summary>
    public (int exitCode, string output) Run(string[] arguments, string? program = null, bool underXvfb = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _root };
        // through env, so that under xvfb-run the game alone gets this environment
        var target = new List<string> { "/usr/bin/env", "PATH=" + empty, "DOTNET_ROOT=" + empty };
        if (environment is not null) target.AddRange(environment.Select(e => e.Key + "=" + e.Value));
        target.Add(program ?? executable);
        target.AddRange(arguments);
        if (underXvfb && !WindowRun.HasDisplay)
        {
            start.FileName = WindowRun.XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run: install the xvfb package");
            target.InsertRange(0, ["-a", "-s", "-screen 0 1280x720x24"]);
        }
        else
        {
            start.FileName = target[0];
            target.RemoveAt(0);
        }
        foreach (var a in target) start.ArgumentList.Add(a);
        foreach (var name in new[] { "DOTNET_ROOT", "DOTNET_ROOT_X64", "DOTNET_HOST_PATH", "MSBuildExtensionsPath", "MSBuildSDKsPath" }) start.Environment.Remove(name);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The package's program did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The package's program ran for more than three minutes: " + string.Join(' ', arguments));
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
