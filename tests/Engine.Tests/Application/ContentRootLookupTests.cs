/*
 * Builds small folder trees on disk and checks which content folder ContentRoot.Find picks for a
 * given executable folder and working folder. Each case goes through Make to create the tree and
 * At to turn its relative names into full paths under a private root. Dispose removes that root
 * afterwards.
 */
using Engine.Application;

namespace Engine.Tests.Application;

/// <summary>Where the executable finds its content: in a player's package, an app bundle and the source tree.</summary>
public sealed class ContentRootLookupTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test case its own tree, since xUnit builds a new instance of the
    /// class per case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rollway-content-lookup", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>Folders made under a fresh root; "Assets" folders get their "Scenes" folder unless named "bare".</summary>
    public static TheoryData<string, string[], string, string, string> Layouts() => new()
    {
        // case, content folders, executable folder, working folder, expected content folder
        { "package: beside the executable, before one above it", ["game/Assets", "Assets"], "game", "elsewhere", "game/Assets" },
        { "macOS bundle: the Resources folder", ["Rollway.app/Contents/Resources/Assets"], "Rollway.app/Contents/MacOS", "elsewhere", "Rollway.app/Contents/Resources/Assets" },
        { "source tree: above the build output", ["src/Assets"], "src/app/bin/Release/net10.0", "elsewhere", "src/Assets" },
        { "a folder without scenes is passed over", ["src/app/Assets=bare", "src/Assets"], "src/app/bin", "elsewhere", "src/Assets" },
        { "the executable's side first, then the working folder", ["work/Assets", "tool/Assets"], "tool/bin", "work/sub", "tool/Assets" },
        { "above the working folder last", ["work/Assets"], "tool/bin", "work/sub", "work/Assets" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_content_folder_is_found(string @case, string[] folders, string executable, string working, string expected)
    {
        Make(folders, executable, working);
        var content = ContentRoot.Find(At(executable), At(working));
        Assert.True(At(expected) == content.directory, $"{@case}: found {content.directory}");
    }

    [Fact]
    public void No_content_folder_is_a_content_error_naming_the_folder_beside_the_executable()
    {
        // The only Assets folder has no Scenes folder, so the search finds nothing, and the error
        // still names the place beside the executable.
        Make(["game/Assets=bare"], "game", "elsewhere");
        var e = Assert.Throws<ContentException>(() => ContentRoot.Find(At("game"), At("elsewhere")));
        Assert.Equal(At("game/Assets"), e.file);
        Assert.Equal("folder", e.place);
        Assert.StartsWith(At("game/Assets") + " at folder: no content folder", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// GetFullPath also normalises separators, so paths written with slashes in the cases can be
    /// compared as strings.
    /// </summary>
    private string At(string relative) => Path.GetFullPath(Path.Combine(_root, relative));

    private void Make(string[] folders, string executable, string working)
    {
        foreach (var folder in folders)
        {
            // "src/app/Assets=bare" splits in two and creates just that folder; "src/Assets" stays
            // in one part and gets src/Assets/Scenes. The text after the equals sign is not read.
            var parts = folder.Split('=');
            Directory.CreateDirectory(parts.Length > 1 ? At(parts[0]) : Path.Combine(At(parts[0]), "Scenes"));
        }
        Directory.CreateDirectory(At(executable));
        Directory.CreateDirectory(At(working));
    }
}
