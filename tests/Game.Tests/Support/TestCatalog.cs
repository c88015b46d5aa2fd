/*
 * Builds a LevelsSettings catalog from entries made in code and wires a GameSession to it with a
 * real save service, log and signal bus, without booting the game. Tests make entries with the
 * static helpers, pass them to Of, then drive the session or move it with GoTo. All parts of one
 * instance share the same bus and data folder, and disposing the instance deletes that folder.
 */
using Engine.Application;
using Engine.Composition;
using Engine.Core;
using Engine.Storage;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Session;
using Game.Settings;

namespace Game.Tests.Support;

/// <summary>Catalog entries made in code, and a session with its save data on a throw-away folder.</summary>
public sealed class TestCatalog : IDisposable
{
    /// <summary>
    /// The order matters: the save service needs the store and log, and both signals are declared
    /// before the session receives the bus and is initialized.
    /// </summary>
    private TestCatalog(LevelsSettings settings)
    {
        Settings = settings;
        // A new GUID for each instance keeps the saves of one catalog out of another's.
        DataDirectory = Path.Combine(Path.GetTempPath(), "rollway-catalog-tests", Guid.NewGuid().ToString("N"));
        Log = new Log();
        Store = new SaveStore(DataDirectory);
        Save = new GameSaveService(Store, Log);
        Bus = new SignalBus(Log);
        Bus.DeclareSignal<GameSessionEvent>().OptionalSubscriber();
        Bus.DeclareSignal<WinLevelEvent>().OptionalSubscriber();
        Session = new GameSession(Save, Settings, Bus);
        Session.Initialize();
    }

    public static TestCatalog Of(params LevelSettings[] entries) => new(new LevelsSettings(entries));

    public LevelsSettings Settings { get; }

    public string DataDirectory { get; }

    public Log Log { get; }

    public SaveStore Store { get; }

    public GameSaveService Save { get; }

    public SignalBus Bus { get; }

    public GameSession Session { get; }

    /// <summary>
    /// Sets no scene path, unlike LevelEntry, which derives one from the id.
    /// </summary>
    public static LevelSettings ChapterEntry(string id, Chapter chapter, int requiredMedals = 0, bool changeSoundtrack = false, int soundtrack = 1) =>
        new(id, isChapterScreen: true, chapter: chapter, requiredMedals: requiredMedals, changeSoundtrack: changeSoundtrack, soundtrack: soundtrack);

    /// <summary>A level with bronze, silver and gold at 1, 2 and 3 unless told otherwise.</summary>
    public static LevelSettings LevelEntry(
        string id, string? scenePath = null, Chapter chapter = Game.Common.Chapter.Moon, bool disableScore = false,
        LevelSettings.MedalScore? bronze = null, LevelSettings.MedalScore? silver = null, LevelSettings.MedalScore? gold = null,
        bool changeSoundtrack = false, int soundtrack = 1, CinematicMode cinematicMode = CinematicMode.None,
        bool overwriteTheme = false, Theme theme = Theme.Moon, int initialScore = 3, int maxScore = 10) =>
        new(id, scenePath: scenePath ?? "Scenes/Levels/" + id + "Level", chapter: chapter, disableScore: disableScore,
            initialScore: initialScore, maxScore: maxScore,
            bronze: bronze ?? new(true, 1), silver: silver ?? new(true, 2), gold: gold ?? new(true, 3),
            changeSoundtrack: changeSoundtrack, soundtrack: soundtrack, cinematicMode: cinematicMode,
            overwriteTheme: overwriteTheme, theme: theme);

    /// <summary>
    /// Switches a medal off in LevelEntry. Passing null would not do so, since null selects the
    /// default threshold: a null gold becomes an enabled 3.
    /// </summary>
    public static LevelSettings.MedalScore Off => new(false, 0);

    public static LevelSettings.MedalScore On(int score) => new(true, score);

    /// <summary>Moves the session to the catalog index by the level-selection's own path.</summary>
    public void GoTo(int index) => Session.SetCurrentLevelFromLevelId(Settings.levels[index].id);

    /// <summary>
    /// A missing folder also ends up in the catch, because DirectoryNotFoundException is an
    /// IOException, so a test that saved nothing still disposes quietly.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
