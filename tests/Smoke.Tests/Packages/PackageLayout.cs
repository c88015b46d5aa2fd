using Engine.Application;
using Engine.Core;

namespace Smoke.Tests.Packages;

/// <summary>Where a runtime's package keeps the game: its archive, the executable's folder and the content folder.</summary>
public sealed record PackageLayout(string runtime, string extension, string executable, string windowLibrary, string runtimeLibrary, string binaryKind)
{
    public static readonly PackageLayout[] All =
    [
        new("linux-x64", ".tar.gz", "Rollway", "libraylib.so", "libcoreclr.so", "ELF x86-64"),
        new("win-x64", ".zip", "Rollway.exe", "raylib.dll", "coreclr.dll", "PE x64"),
        new("osx-x64", ".zip", "Rollway", "libraylib.dylib", "libcoreclr.dylib", "Mach-O x86-64"),
        new("osx-arm64", ".zip", "Rollway", "libraylib.dylib", "libcoreclr.dylib", "Mach-O arm64"),
    ];

    public static PackageLayout Of(string runtime) => All.Single(l => l.runtime == runtime);

    /// <summary>The name and version the game reports, which the packages are named with.</summary>
    public static readonly AppInfo App = new(new Log());

    public bool isMac => runtime.StartsWith("osx-", StringComparison.Ordinal);

    public string name => $"{App.productName}-{App.version}-{runtime}";

    public string archivePath => Path.Combine(Packages.Folder, name + extension);

    /// <summary>The archive's folder that holds the executable, with a trailing slash.</summary>
    public string binaries => isMac ? App.productName + ".app/Contents/MacOS/" : name + "/";

    public string content => isMac ? App.productName + ".app/Contents/Resources/Assets/" : name + "/Assets/";
}

/// <summary>The packages scripts/package.sh made in this work tree.</summary>
public static class Packages
{
    public static string Folder => Path.Combine(Menus.GameWindowRun.RepositoryRoot, "out", "packages");

    /// <summary>
    /// The content a player's package must hold: every file of the source tree's content but the game's sources,
    /// build outputs, notes and what only developers use.
    /// </summary>
    public static SortedSet<string> PlayerContent()
    {
        var assets = Path.Combine(Menus.GameWindowRun.RepositoryRoot, "Assets");
        string[] developersOnly = ["Scripts/", "Scenes/Dev/", "Prefabs/Dev/", "Tests/"];
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(assets, file).Replace('\\', '/');
            if (developersOnly.Any(d => relative.StartsWith(d, StringComparison.Ordinal))) continue;
            if (relative.Split('/') is var parts && (parts.Contains("bin") || parts.Contains("obj") || parts[^1] == "README.md")) continue;
            files.Add(relative);
        }
        return files;
    }
}
