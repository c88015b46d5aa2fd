using Game.Common;
using Game.SaveSystem;
using Game.Settings;

namespace Game.Tests.Support;

/// <summary>
/// A save folder holding the progress of an earlier run: written by the game's own save service in a run of its own,
/// so the run under test loads it from disk as a returning player's game would. Deleted with the object.
/// </summary>
public sealed class SavedProgress : IDisposable
{
    public SavedProgress(string? assets, Action<GameSaveService, LevelsSettings>? write = null)
    {
        Directory = Path.Combine(Path.GetTempPath(), "rollway-saved-progress", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        if (write is null) return;
        using var earlier = GameHost.Boot(assets, Directory);
        var save = earlier.Resolve<GameSaveService>();
        write(save, earlier.Resolve<LevelsSettings>());
        save.Save();
    }

    public string Directory { get; }

    /// <summary>The id of the n-th level (from 0) of a chapter in the catalog.</summary>
    public static string Id(LevelsSettings catalog, Chapter chapter, int index)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return catalog.GetLevelsByChapter(chapter)[index].id;
    }

    /// <summary>Marks a level won in the competitive mode with a medal, without saving yet.</summary>
    public static void Won(GameSaveService save, LevelsSettings catalog, Chapter chapter, int index, LevelMedal medal, GameMode mode = GameMode.Competitive)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.MarkLevelAsFinished(Id(catalog, chapter, index), mode, medal, save: false);
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
