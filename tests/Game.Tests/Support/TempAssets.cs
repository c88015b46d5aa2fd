using Engine.Application;

namespace Game.Tests.Support;

/// <summary>
/// A throw-away content folder: empty, or a copy of the game's real "Assets" folder, with files the test writes or
/// breaks. Deleted with the test.
/// </summary>
public sealed class TempAssets : IDisposable
{
    private TempAssets(bool copyRealAssets)
    {
        Root = Path.Combine(Path.GetTempPath(), "rollway-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Assets", "Scenes"));
        if (copyRealAssets) CopyDirectory(RealAssetsDirectory, Assets);
    }

    /// <summary>The game's own content folder, found above the test binaries.</summary>
    public static string RealAssetsDirectory => ContentRoot.Locate().directory;

    public static TempAssets Empty() => new(copyRealAssets: false);

    public static TempAssets CopyOfGame() => new(copyRealAssets: true);

    public string Root { get; }

    public string Assets => Path.Combine(Root, "Assets");

    public string PathOf(string relative) => Path.Combine(Assets, relative);

    public TempAssets Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    /// <summary>Rewrites a file in place (a scene or the catalog with one value changed).</summary>
    public TempAssets Edit(string relative, Func<string, string> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var before = Read(relative);
        var after = change(before);
        if (after == before) throw new InvalidOperationException("The edit of " + relative + " changed nothing");
        return Write(relative, after);
    }

    /// <summary>Changes the catalog's entries as JSON ("levels" array), then writes it back.</summary>
    public TempAssets EditCatalog(Action<System.Text.Json.Nodes.JsonArray> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        const string file = "Resources/LevelsSettings.json";
        var root = System.Text.Json.Nodes.JsonNode.Parse(Read(file))!.AsObject();
        change(root["levels"]!.AsArray());
        return Write(file, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The catalog entry whose scene path ends with the name ("MoonLevel01"), to change in <see cref="EditCatalog"/>.</summary>
    public static System.Text.Json.Nodes.JsonObject Entry(System.Text.Json.Nodes.JsonArray levels, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(levels);
        foreach (var entry in levels)
        {
            var o = entry!.AsObject();
            if (o["_scenePath"]?.GetValue<string>().EndsWith(sceneName, StringComparison.Ordinal) == true) return o;
        }
        throw new InvalidOperationException("No catalog entry for " + sceneName);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (name is "Scripts") continue;
            CopyDirectory(dir, Path.Combine(to, name));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
