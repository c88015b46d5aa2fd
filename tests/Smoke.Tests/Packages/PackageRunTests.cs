/*
 * Starts the programs of the unpacked Linux package as child processes and judges them by exit
 * code, printed lines and the files they leave. The tests share one unpacked copy through the
 * Unpacked fixture, and each asks it for data folders under names of its own so that runs don't
 * mix. The test that deletes the content folder unpacks a second copy. Recordings and the level
 * catalogue are read from the source tree.
 */
using System.Text.Json.Nodes;
using Smoke.Tests.Menus;

namespace Smoke.Tests.Packages;

/// <summary>The Linux package, unpacked into an empty folder and started as a player starts it, with no .NET installed on its way.</summary>
public sealed class PackageRunTests : IClassFixture<PackageRunTests.Unpacked>
{
    public sealed class Unpacked : IDisposable
    {
        private UnpackedPackage? _package;

        /// <summary>
        /// Unpacking waits for the first test that asks, so creating the fixture needs no archive.
        /// No lock is needed, because xUnit runs the tests of one class one after another.
        /// </summary>
        public UnpackedPackage package => _package ??= new UnpackedPackage();

        public void Dispose() => _package?.Dispose();
    }

    private readonly Unpacked _unpacked;

    /// <summary>
    /// xUnit makes a new instance of the class for each test; the fixture is what lasts between
    /// them.
    /// </summary>
    public PackageRunTests(Unpacked unpacked) => _unpacked = unpacked;

    private UnpackedPackage Package => _unpacked.package;

    /// <summary>
    /// Only file names are passed on, and they are sorted because the file system promises no
    /// order.
    /// </summary>
    public static TheoryData<string> Recordings() =>
        new(Directory.GetFiles(Path.Combine(GameWindowRun.RepositoryRoot, "Assets", "Tests", "Data"), "*testdata.json").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [PackageFact("linux-x64")]
    public void The_package_starts_headless_to_the_main_menu()
    {
        var (exit, output) = Package.Run(["--headless", "--frames", "60", "--data-dir", Package.NewFolder("menu-data")]);
        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("Active scene is MainMenu", output, StringComparison.Ordinal);
    }

    // the player's package leaves the recordings out: the source tree's are replayed on it
    [PackageTheory("linux-x64")]
    [MemberData(nameof(Recordings))]
    public void A_level_recording_replays_to_gold_on_the_package(string recording)
    {
        var file = Path.Combine(GameWindowRun.RepositoryRoot, "Assets", "Tests", "Data", recording);
        var (exit, output) = Package.Run(["--headless", "--replay", file, "--data-dir", Package.NewFolder("replay-" + recording)]);
        Assert.True(exit == 0, $"{recording}: exit code {exit}:\n{output}");
        // Whole lines are compared, so the result must stand on a line by itself.
        Assert.Contains(ScoreIsDisabled(file) ? "Win None" : "Win Gold", output.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    // a level played without a score (the ending's cinematic interlude) is won with no medal
    private static bool ScoreIsDisabled(string recording)
    {
        string scene = JsonNode.Parse(File.ReadAllText(recording))!["scenePath"]!.GetValue<string>();
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(GameWindowRun.RepositoryRoot, "Assets", "Resources", "LevelsSettings.json")))!;
        // Single throws when the catalogue has no entry for the scene, or two, so a recording of
        // an unlisted level fails.
        var entry = catalog["levels"]!.AsArray().Single(e => (string?)e?["_scenePath"] == scene);
        // A missing flag gives null, which is not true: the level then counts as scored and must
        // be won with gold.
        return entry!["_disableScore"]?.GetValue<bool>() == true;
    }

    [PackageFact("linux-x64", window: true)]
    public void The_package_draws_the_main_menu_in_a_window()
    {
        var shot = Path.Combine(Package.NewFolder("window"), "menu.png");
        // underXvfb starts xvfb-run only where there is no display.
        var (exit, output) = Package.Run(["--frames", "90", "--screenshot", shot, "--data-dir", Package.NewFolder("window-data")], underXvfb: true);
        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        Assert.Contains("Active scene is MainMenu", output, StringComparison.Ordinal);
        // The picture is kept before it is checked, so it can be looked at when a check below
        // fails.
        Directory.CreateDirectory(MenuScreenshotTests.KeptFolder);
        File.Copy(shot, Path.Combine(MenuScreenshotTests.KeptFolder, "PackageMainMenu.png"), overwrite: true);
        var picture = PngPicture.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        double detail = MenuScreenshotTests.Detail(picture, 0.2, 0.8);
        Assert.True(detail > 0.01, "only " + detail.ToString("P2", System.Globalization.CultureInfo.InvariantCulture) + " of the menu's middle stands out");
    }

    [PackageFact("linux-x64")]
    public void Without_its_content_folder_the_package_says_so_in_one_line_and_exits_3()
    {
        // A copy of its own, since deleting the content would break the other tests that use the
        // shared one.
        using var bare = new UnpackedPackage();
        Directory.Delete(Path.Combine(bare.game, "Assets"), recursive: true);
        var (exit, output) = bare.Run(["--headless", "--frames", "5"]);
        Assert.Equal(3, exit);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Output joins standard output and standard error, so nothing else may be printed on
        // either.
        Assert.Equal([Path.Combine(bare.game, "Assets") + " at folder: no content folder (a folder \"Assets\" with a \"Scenes\" folder) beside the executable, above it or above the working directory"], lines);
    }

    [PackageFact("linux-x64")]
    public void The_desktop_entry_installer_names_the_unpacked_executable_and_installs_the_icon()
    {
        var data = Package.NewFolder("xdg-data");
        // The installer gets the system's PATH in place of the empty one, and XDG_DATA_HOME sends
        // what it installs into the test's folder rather than the user's.
        var (exit, output) = Package.Run([], Path.Combine(Package.game, "install-desktop-entry.sh"),
            environment: new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["XDG_DATA_HOME"] = data });
        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var entry = DesktopEntry.Parse(File.ReadAllText(Path.Combine(data, "applications", "rollway.desktop")));
        // The unpacked folder's name has a space and a dollar sign, so this holds only if the
        // installer quotes the path properly.
        Assert.Equal([Package.executable], DesktopEntry.Arguments(entry["Exec"]));
        Assert.Equal("rollway", entry["Icon"]);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Package.game, "Rollway.png")), File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "rollway.png")));
    }
}
