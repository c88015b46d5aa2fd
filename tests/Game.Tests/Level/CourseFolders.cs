using Game.Tests.Support;

namespace Game.Tests.LevelRun;

/// <summary>
/// Content folders for the test course, copied from the game's once each and handed out one test at a time. The
/// audio module keeps every audio project it has read, by path, for the whole process (tens of megabytes with its
/// rendered sounds): a fresh folder per test would keep one more each time, so the folders are reused.
/// </summary>
public static class CourseFolders
{
    private static readonly Stack<string> Free = new();
    private static readonly List<string> All = [];
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "rollway-level-course", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static CourseFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteAll();

    /// <summary>An "Assets" folder with the game's content, for this test only until <see cref="Return"/>.</summary>
    public static string Take()
    {
        lock (Free)
        {
            if (Free.Count > 0) return Free.Pop();
            var assets = Path.Combine(Root, All.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), "Assets");
            All.Add(assets);
            Copy(TempAssets.RealAssetsDirectory, assets);
            ScoreTheCourse(Path.Combine(assets, "Resources", "LevelsSettings.json"));
            return assets;
        }
    }

    public static void Return(string assets)
    {
        lock (Free) Free.Push(assets);
    }

    // The course's own score, whatever the first level's tuning: 4 of 6, bronze at 1, silver at 2, gold at 3.
    private static void ScoreTheCourse(string catalog)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(catalog))!.AsObject();
        var entry = TempAssets.Entry(root["levels"]!.AsArray(), LevelCourse.LevelName);
        entry["_initialScore"] = 4;
        entry["_maxScore"] = 6;
        entry["_bronze"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 1 };
        entry["_silver"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 2 };
        entry["_gold"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 3 };
        entry.Remove("_medalsAreInverted");
        File.WriteAllText(catalog, root.ToJsonString());
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(dir) is "Scripts") continue;
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private static void DeleteAll()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
