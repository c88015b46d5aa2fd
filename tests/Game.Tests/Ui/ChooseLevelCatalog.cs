using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.Ui;

/// <summary>
/// The shipped content with the catalog cut to what the level-selection tests read: four chapters with gates of 0,
/// 2, 6 and 10 medals, the first two levels of each, every medal offered. Shared by a test class, read only.
/// </summary>
public sealed class ChooseLevelCatalog : IDisposable
{
    private static readonly Dictionary<string, int> Gates = new() { ["Moon"] = 0, ["Star"] = 2, ["Sky"] = 6, ["Sun"] = 10 };

    public TempAssets Content { get; } = Make();

    /// <summary>A fresh copy of that content, with a further change of the catalog's entries.</summary>
    public static TempAssets Make(Action<JsonArray>? change = null) =>
        TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            TwoLevelsPerChapter(levels);
            change?.Invoke(levels);
        });

    private static void TwoLevelsPerChapter(JsonArray levels)
    {
        int inChapter = 0;
        for (int i = 0; i < levels.Count;)
        {
            var entry = levels[i]!.AsObject();
            if (entry["_isChapterScreen"]?.GetValue<bool>() == true)
            {
                entry["_requiredMedals"] = Gates[entry["_chapter"]!.GetValue<string>()];
                inChapter = 0;
                i++;
                continue;
            }
            if (++inChapter > 2)
            {
                levels.RemoveAt(i);
                continue;
            }
            foreach (var medal in new[] { "_bronze", "_silver", "_gold" }) entry[medal]!["enabled"] = true;
            i++;
        }
    }

    public void Dispose() => Content.Dispose();
}
