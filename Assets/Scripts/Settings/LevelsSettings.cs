using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Engine.Application;
using Engine.Localization;
using Game.Common;

namespace Game.Settings;

/// <summary>
/// The level catalog: chapter screens and levels in play order, loaded once from the resource "LevelsSettings".
/// "Level" in the queries below means an entry that is not a chapter screen.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelsSettings : IContentLoaded
{
    public const string ResourceName = "LevelsSettings";
    public const string LevelNumberTerm = "level number";
    private const string LevelNumberParameter = "{[number]}";

    public LevelSettings[] levels = [];

    public LevelsSettings()
    {
    }

    public LevelsSettings(params LevelSettings[] levels)
    {
        this.levels = levels;
        AssignChapters();
    }

    /// <summary>Checks the entries, then gives every level the chapter of the nearest chapter screen above it.</summary>
    public void OnLoaded(string displayPath)
    {
        if (levels is null) throw new ContentException(displayPath, "levels", "expected an array of level entries");
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is null)
                throw new ContentException(displayPath, string.Create(CultureInfo.InvariantCulture, $"levels[{i}]"), "expected a level entry, not null");
        }
        AssignChapters();
    }

    /// <summary>
    /// The catalog's load step: a level belongs to the chapter of the nearest chapter screen above it; levels above
    /// the first chapter screen belong to the first entry's chapter.
    /// </summary>
    public void AssignChapters()
    {
        if (levels.Length == 0) return;
        var running = levels[0].chapter;
        foreach (var entry in levels)
        {
            if (entry.isChapterScreen) running = entry.chapter;
            else entry.chapter = running;
        }
    }

    /// <summary>Index of the first entry with that id (and, when <paramref name="isDemo"/>, in the demo); -1 if none.</summary>
    public int IndexOfLevelId(string id, bool isDemo)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].id == id && (!isDemo || levels[i].includeInDemo)) return i;
        }
        return -1;
    }

    public List<LevelSettings> GetLevelsByChapter(Chapter chapter)
    {
        var result = new List<LevelSettings>();
        foreach (var entry in levels)
            if (!entry.isChapterScreen && entry.chapter == chapter) result.Add(entry);
        return result;
    }

    public LevelSettings? GetLevelSettingsById(string id)
    {
        foreach (var entry in levels)
            if (entry.id == id) return entry;
        return null;
    }

    /// <summary>The levels of this edition: all of them, or in the demo only those marked for it.</summary>
    public List<LevelSettings> GetOnlyAvailableLevels()
    {
        var result = new List<LevelSettings>();
        foreach (var entry in levels)
        {
            if (entry.isChapterScreen) continue;
            if (CommonHelper.isDemo && !entry.includeInDemo) continue;
            result.Add(entry);
        }
        return result;
    }

    /// <summary>"level 007": the number of levels before the entry, plus one, at least three digits; translated when "level number" is.</summary>
    public string GetLevelCounterDisplay(string levelId, LocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        int n = 1;
        foreach (var entry in levels)
        {
            if (entry.id == levelId) break;
            if (!entry.isChapterScreen) n++;
        }
        var number = n.ToString("D3", CultureInfo.InvariantCulture);
        return localization.TryGetTranslation(LevelNumberTerm, out var translation)
            ? translation.Replace(LevelNumberParameter, number, StringComparison.Ordinal)
            : "level " + number;
    }

    /// <summary>The entry's title in the current language; the term itself when it has no translation.</summary>
    public string GetLevelTitleDisplay(string id, LocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        var entry = GetLevelSettingsById(id) ?? throw new ArgumentException("No level with id " + id + " in the catalog", nameof(id));
        var term = entry.translationKey;
        if (string.IsNullOrEmpty(term)) return "";
        return localization.TryGetTranslation(term, out var translation) ? translation : term;
    }

    /// <summary>The first chapter screen of that chapter, or null.</summary>
    public LevelSettings? GetChapter(Chapter chapter)
    {
        foreach (var entry in levels)
            if (entry.isChapterScreen && entry.chapter == chapter) return entry;
        return null;
    }

    /// <summary>
    /// The last level before the first entry with that id; null when that entry is the first level. An unknown id
    /// gives the catalog's last level.
    /// </summary>
    public LevelSettings? GetPreviousLevel(string levelId)
    {
        LevelSettings? previous = null;
        foreach (var entry in levels)
        {
            if (entry.id == levelId) return previous;
            if (!entry.isChapterScreen) previous = entry;
        }
        return previous;
    }

    /// <summary>
    /// The chapter of the last chapter screen before the first one of <paramref name="chapter"/>; none for the first
    /// chapter. A chapter without a screen gives the chapter of the catalog's last chapter screen.
    /// </summary>
    public Chapter? GetPreviousChapter(Chapter chapter)
    {
        Chapter? previous = null;
        foreach (var entry in levels)
        {
            if (!entry.isChapterScreen) continue;
            if (entry.chapter == chapter) return previous;
            previous = entry.chapter;
        }
        return previous;
    }

    /// <summary>The number of medals the whole catalog offers.</summary>
    public int CountMedals()
    {
        int total = 0;
        foreach (var entry in levels) total += entry.countMedals;
        return total;
    }
}
