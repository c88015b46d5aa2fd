/*
 * Opens the archive made for each runtime and checks, without starting the game, that its files
 * are complete and that the platform will show it properly. Paths and expected names come from
 * PackageLayout, entries are read through PackageArchive, and the attribute on a test skips it
 * outside CI when that runtime's archive is missing. AssertHoldsTheGame serves all four runtimes
 * and AssertAppBundle the two macOS ones, while Linux and Windows each have a test of their own
 * desktop details. The tests share no state, as each opens its archive itself.
 */
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Xml.Linq;

namespace Smoke.Tests.Packages;

/// <summary>Each runtime's archive against what a player's package must hold.</summary>
public sealed class PackageContentTests
{
    /// <summary>
    /// The runtime in the attribute decides only whether the test is skipped, the one given to
    /// PackageLayout.Of which archive is opened. Keep the two the same, or a missing archive fails
    /// the test instead of skipping it.
    /// </summary>
    [PackageFact("linux-x64")]
    public void The_Linux_archive_holds_the_game() => AssertHoldsTheGame(PackageLayout.Of("linux-x64"));

    [PackageFact("win-x64")]
    public void The_Windows_archive_holds_the_game() => AssertHoldsTheGame(PackageLayout.Of("win-x64"));

    [PackageFact("osx-x64")]
    public void The_Intel_macOS_archive_holds_the_game() => AssertHoldsTheGame(PackageLayout.Of("osx-x64"));

    [PackageFact("osx-arm64")]
    public void The_Apple_silicon_macOS_archive_holds_the_game() => AssertHoldsTheGame(PackageLayout.Of("osx-arm64"));

    [PackageFact("linux-x64")]
    public void The_Linux_archive_has_a_desktop_entry_with_the_games_icon()
    {
        var layout = PackageLayout.Of("linux-x64");
        var archive = PackageArchive.Open(layout.archivePath);
        var entry = DesktopEntry.Parse(archive.ReadText(layout.binaries + "Rollway.desktop"));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal(PackageLayout.App.productName, entry["Name"]);
        Assert.Equal("rollway", entry["Icon"]);
        // the executable beside the entry, wherever the archive was unpacked
        Assert.Equal(["sh", "-c", "exec \"$(dirname \"$1\")/Rollway\"", "sh", "%k"], DesktopEntry.Arguments(entry["Exec"]));
        // These eight bytes open every PNG file. A shorter file makes AsSpan throw, so it fails
        // too, without this message.
        Assert.True(archive.Read(layout.binaries + "Rollway.png").AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "the icon is not a PNG");
        Assert.True(archive.IsExecutable(layout.binaries + "install-desktop-entry.sh"), "the desktop entry's installer cannot be run");
    }

    [PackageFact("win-x64")]
    public void The_Windows_executable_shows_the_product_and_its_version_and_opens_no_console()
    {
        var layout = PackageLayout.Of("win-x64");
        // The executable is parsed as plain bytes, so this check needs no Windows.
        var exe = WindowsResources.Read(PackageArchive.Open(layout.archivePath).Read(layout.binaries + "Rollway.exe"));
        Assert.Equal(PackageLayout.App.productName, exe.version.GetValueOrDefault("ProductName"));
        Assert.Equal(PackageLayout.App.productName, exe.version.GetValueOrDefault("FileDescription"));
        // Only the beginning must match, so for version 1.2.3 a product version of 1.2.3+abc
        // passes.
        Assert.StartsWith(PackageLayout.App.version, exe.version.GetValueOrDefault("ProductVersion") ?? "", StringComparison.Ordinal);
        // A Windows file version has four numbers: 1.2.3 is expected as 1.2.3.0.
        Assert.Equal(PackageLayout.App.version + ".0", exe.version.GetValueOrDefault("FileVersion"));
        Assert.False(string.IsNullOrEmpty(exe.version.GetValueOrDefault("CompanyName")), "no company name");
        Assert.True(exe.hasIcon, "the executable has no icon");
        // Windows opens a console for a program marked as a console one, and none for this
        // subsystem.
        Assert.Equal(Subsystem.WindowsGui, exe.subsystem);
    }

    [PackageFact("osx-x64")]
    public void The_Intel_macOS_archive_is_an_app_bundle() => AssertAppBundle(PackageLayout.Of("osx-x64"));

    [PackageFact("osx-arm64")]
    public void The_Apple_silicon_macOS_archive_is_an_app_bundle() => AssertAppBundle(PackageLayout.Of("osx-arm64"));

    /// <summary>The bundle's Info.plist names its executable, version and icon, and they are there.</summary>
    private static void AssertAppBundle(PackageLayout layout)
    {
        var archive = PackageArchive.Open(layout.archivePath);
        var bundle = PackageLayout.App.productName + ".app/Contents/";
        var plist = Plist(archive.ReadText(bundle + "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        // The plist gives a bare file name inside MacOS/. It must be the layout's executable,
        // whose presence AssertHoldsTheGame checks.
        Assert.Equal(bundle + "MacOS/" + layout.executable, bundle + "MacOS/" + plist["CFBundleExecutable"]);
        Assert.Equal(PackageLayout.App.version, plist["CFBundleShortVersionString"]);
        Assert.Equal(PackageLayout.App.productName, plist["CFBundleName"]);
        // The icon's name is used just as the plist writes it, so there it must include its
        // extension.
        Assert.True(archive.Read(bundle + "Resources/" + plist["CFBundleIconFile"]).AsSpan(0, 4).SequenceEqual("icns"u8), "CFBundleIconFile names no icon");
    }

    private static void AssertHoldsTheGame(PackageLayout layout)
    {
        var archive = PackageArchive.Open(layout.archivePath);
        var bin = layout.binaries;
        foreach (var (file, what) in new[] { (layout.executable, "the executable"), (layout.windowLibrary, "the window library"), (layout.runtimeLibrary, "the .NET runtime") })
        {
            // Presence is checked before the bytes are read, so that a missing file is reported by
            // its path.
            Assert.True(archive.Has(bin + file), $"{layout.name}: no {what} ({bin + file})");
            // The kind names format and processor, so an x86-64 library in the osx-arm64 archive
            // fails although its file name is right.
            Assert.Equal(layout.binaryKind, NativeBinary.Kind(archive.Read(bin + file)));
        }
        if (layout.runtime != "win-x64") Assert.True(archive.IsExecutable(bin + layout.executable), layout.executable + " is not executable");
        Assert.True(archive.Has(bin + "Rollway.dll"), "no game assembly");
        // the runtime inside: no installed .NET is looked for
        using (var config = JsonDocument.Parse(archive.Read(bin + "Rollway.runtimeconfig.json")))
        {
            var options = config.RootElement.GetProperty("runtimeOptions");
            // A self-contained build lists its runtime under includedFrameworks; one that needs an
            // installed .NET has framework or frameworks instead.
            Assert.True(options.TryGetProperty("includedFrameworks", out _), "the runtime configuration asks for an installed framework");
            Assert.False(options.TryGetProperty("framework", out _) || options.TryGetProperty("frameworks", out _), "the runtime configuration asks for an installed framework");
        }

        // Paths are cut to what follows the content folder, the form PlayerContent gives:
        // name/Assets/Scenes/A becomes Scenes/A.
        var content = archive.files.Where(f => f.StartsWith(layout.content, StringComparison.Ordinal)).Select(f => f[layout.content.Length..]);
        // The expected set is read from the source tree, so a new asset is required here without a
        // change to this test.
        var expected = Packages.PlayerContent();
        var actual = new SortedSet<string>(content, StringComparer.Ordinal);
        Assert.True(expected.SetEquals(actual),
            $"{layout.name} content differs: missing [{string.Join(", ", expected.Except(actual))}], not for players [{string.Join(", ", actual.Except(expected))}]");
        // This looks through the whole archive, so sources outside the content folder are found as
        // well.
        Assert.DoesNotContain(archive.files, f => f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".csproj", StringComparison.Ordinal));
    }

    /// <summary>The keys and string (or true/false) values of an Info.plist's top dictionary.</summary>
    private static Dictionary<string, string> Plist(string text)
    {
        // A plist dictionary is a flat run of elements, key then value, with no element around
        // each pair.
        var dict = XDocument.Parse(text).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Steps over pairs; a last key without a value is left out. True and false are empty
        // elements, so their name serves as the value: a key followed by a true element is stored
        // as "true".
        for (int i = 0; i + 1 < dict.Count; i += 2)
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return values;
    }
}
