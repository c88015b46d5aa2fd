using Engine.Composition;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Settings;

namespace Game.Session;

/// <summary>
/// Where the player is: the current catalog entry, the game mode and a pending redirection. Decides which screen
/// comes next and which scenes make it, records wins and answers the medal gate.
/// </summary>
public sealed class GameSession : IInitializable
{
    public const string CommonScene = "Scenes/Common";
    public const string MainMenuScene = "Scenes/MainMenu";
    public const string ChooseModeScene = "Scenes/ChooseMode";
    public const string ChooseLevelScene = "Scenes/ChooseLevel";
    public const string LevelUiScene = "Scenes/Ui/LevelUi";
    public const string NotEnoughMedalsScene = "Scenes/NotEnoughMedals";
    public const string FinishScene = "Scenes/Finish";
    public const string CreditsScene = "Scenes/Credits";

    private readonly GameSaveService _gameSaveService;
    private readonly LevelsSettings _levelsSettings;
    private readonly SignalBus? _signalBus;
    private int _currentLevel = -1;

    public GameSession(GameSaveService gameSaveService, LevelsSettings levelsSettings, SignalBus? signalBus = null)
    {
        _gameSaveService = gameSaveService;
        _levelsSettings = levelsSettings;
        _signalBus = signalBus;
    }

    public GameMode gameMode { get; set; } = GameMode.Competitive;

    /// <summary>Set by a menu before it starts a transition; cleared by the routing that honours it.</summary>
    public RedirectAction redirectAction { get; set; } = RedirectAction.None;

    /// <summary>Index into the catalog; may be -1 or one past the end.</summary>
    public int currentLevel
    {
        get => _currentLevel;
        private set
        {
            if (_currentLevel == value) return;
            _currentLevel = value;
            _signalBus?.Fire(new GameSessionEvent(GameSessionEvent.Type.CurrentLevelChanged));
        }
    }

    public LevelSettings[] levels => _levelsSettings.levels;

    /// <summary>The current entry; throws "Invalid level" when the index is out of the catalog.</summary>
    public LevelSettings currentLevelSettings => CurrentLevelIsValid() ? levels[_currentLevel] : throw new InvalidLevelException();

    public string currentLevelScenePath => currentLevelSettings.scenePath;

    public bool scoreIsDisabled => gameMode == GameMode.Chill || !CurrentLevelIsValid() || currentLevelSettings.scoreIsDisabled;

    public void Initialize() => _signalBus?.Subscribe<WinLevelEvent>(OnWinLevelEventReceived);

    public bool IsFirstGame() => _gameSaveService.gameData.IsEmpty();

    /// <summary>The theme of the level saved as last played; Moon when there is none.</summary>
    public Theme LastSessionTheme()
    {
        var id = _gameSaveService.gameData.lastPlayedLevelId;
        if (string.IsNullOrEmpty(id)) return Theme.Moon;
        return _levelsSettings.GetLevelSettingsById(id)?.theme ?? Theme.Moon;
    }

    public Chapter CurrentLevelChapter() => CurrentLevelIsValid() ? currentLevelSettings.chapter : Chapter.Moon;

    public Theme CurrentLevelTheme() => CurrentLevelIsValid() ? currentLevelSettings.theme : Theme.Moon;

    /// <summary>Makes current the first entry whose scene path ends with the name; -1 when none does.</summary>
    public void SetCurrentLevelFromSceneName(string sceneName) => currentLevel = IndexOfScene(sceneName);

    /// <summary>Whether an entry's scene path ends with the name, as <see cref="SetCurrentLevelFromSceneName"/> looks it up.</summary>
    public bool HasLevelWithSceneName(string sceneName) => IndexOfScene(sceneName) >= 0;

    private int IndexOfScene(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].scenePath.EndsWith(sceneName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Makes current the first entry with that id; -1 when none has it.</summary>
    public void SetCurrentLevelFromLevelId(string id)
    {
        int index = -1;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].id == id) { index = i; break; }
        }
        currentLevel = index;
    }

    public bool CurrentLevelIsValid() => _currentLevel >= 0 && _currentLevel < levels.Length;

    public bool IsChapterScreen() => CurrentLevelIsValid() && currentLevelSettings.isChapterScreen;

    /// <summary>The chapter screens among the entries up to the current one (the first chapter screen gives 1).</summary>
    public int CurrentLevelChapterNumber()
    {
        int n = 0;
        for (int i = 0; i <= _currentLevel && i < levels.Length; i++)
            if (levels[i].isChapterScreen) n++;
        return n;
    }

    /// <summary>The levels (chapter screens not counted) among the entries up to the current one.</summary>
    public int CurrentLevelNumberExcludingChapters()
    {
        int n = 0;
        for (int i = 0; i <= _currentLevel && i < levels.Length; i++)
            if (!levels[i].isChapterScreen) n++;
        return n;
    }

    /// <summary>The soundtrack of the nearest entry at or above the current one that changes it; 1 by default.</summary>
    public int GetCurrentSoundtrack()
    {
        if (!CurrentLevelIsValid()) return 1;
        for (int i = _currentLevel; i >= 0; i--)
            if (levels[i].changeSoundtrack) return levels[i].soundtrack;
        return 1;
    }

    /// <summary>Every level finished in the competitive mode with its best medal, saved once.</summary>
    public void MarkAllLevelsFinished()
    {
        foreach (var entry in levels)
        {
            if (entry.isChapterScreen) continue;
            _gameSaveService.MarkLevelAsFinished(entry.id, GameMode.Competitive, entry.maxMedal, save: false);
        }
        _gameSaveService.Save();
    }

    /// <summary>The routing: from the screen shown now and the pending redirection, the next screen and its scenes.</summary>
    public ScenesConfiguration GotoNextScene(ScenesConfigurationType current) => CreateScenesConfiguration(NextType(current));

    private ScenesConfigurationType NextType(ScenesConfigurationType current)
    {
        switch (redirectAction)
        {
            case RedirectAction.Credits:
                redirectAction = RedirectAction.None;
                return ScenesConfigurationType.Credits;
            case RedirectAction.Home:
                redirectAction = RedirectAction.None;
                return ScenesConfigurationType.MainMenu;
            case RedirectAction.ChooseLevel when current != ScenesConfigurationType.MainMenu:
                redirectAction = RedirectAction.None;
                return ScenesConfigurationType.ChooseLevel;
        }
        // A ChooseLevel redirection asked from the main menu survives the mode choice that comes first.
        switch (current)
        {
            case ScenesConfigurationType.MainMenu:
                return ScenesConfigurationType.ChooseMode;
            case ScenesConfigurationType.ChooseMode:
                GoToLastSessionLevelOrFirstLevel();
                return TypeOfCurrentEntry();
            case ScenesConfigurationType.ChooseLevel:
                return ScenesConfigurationType.Level;
            case ScenesConfigurationType.Level or ScenesConfigurationType.ChapterLevel:
                IncrementLevel();
                return TypeOfCurrentEntry();
            case ScenesConfigurationType.NotEnoughMedals:
                return ScenesConfigurationType.ChooseLevel;
            case ScenesConfigurationType.Finish:
                return ScenesConfigurationType.Credits;
            default:
                return ScenesConfigurationType.MainMenu;
        }
    }

    private ScenesConfigurationType TypeOfCurrentEntry()
    {
        if (_currentLevel >= levels.Length) return ScenesConfigurationType.Finish;
        if (!IsChapterScreen()) return ScenesConfigurationType.Level;
        return CommonHelper.isDemo || HasEnoughMedals(currentLevelSettings)
            ? ScenesConfigurationType.ChapterLevel
            : ScenesConfigurationType.NotEnoughMedals;
    }

    private bool HasEnoughMedals(LevelSettings chapterScreen) =>
        gameMode == GameMode.Chill || _gameSaveService.CountMedals() >= chapterScreen.requiredMedals;

    /// <summary>The scenes of a kind of screen, in loading order.</summary>
    public ScenesConfiguration CreateScenesConfiguration(ScenesConfigurationType type)
    {
        var configuration = new ScenesConfiguration(type);
        switch (type)
        {
            case ScenesConfigurationType.ChooseMode:
                configuration.AppendScenes(CommonScene, ChooseModeScene);
                break;
            case ScenesConfigurationType.ChooseLevel:
                configuration.AppendScenes(CommonScene, ChooseLevelScene);
                break;
            case ScenesConfigurationType.Level:
                configuration.AppendScenes(CommonScene, LevelUiScene);
                configuration.AppendScene(new ScenesConfiguration.SceneConfiguration(currentLevelScenePath, reloadIfLoaded: true, reloadOnReset: true));
                break;
            case ScenesConfigurationType.ChapterLevel:
                configuration.AppendScenes(CommonScene, currentLevelScenePath);
                break;
            case ScenesConfigurationType.NotEnoughMedals:
                configuration.AppendScenes(CommonScene, NotEnoughMedalsScene);
                break;
            case ScenesConfigurationType.Finish:
                configuration.AppendScenes(CommonScene, FinishScene);
                break;
            case ScenesConfigurationType.Credits:
                configuration.AppendScenes(CommonScene, CreditsScene);
                break;
            default:
                configuration.AppendScenes(CommonScene, MainMenuScene);
                break;
        }
        return configuration;
    }

    private void IncrementLevel()
    {
        if (!CommonHelper.isDemo)
        {
            currentLevel = _currentLevel + 1;
            return;
        }
        int next = levels.Length;
        for (int i = _currentLevel + 1; i < levels.Length; i++)
        {
            if (levels[i].includeInDemo) { next = i; break; }
        }
        currentLevel = next;
    }

    /// <summary>A new player starts at entry 0, a returning one at the first level not finished yet.</summary>
    private void GoToLastSessionLevelOrFirstLevel()
    {
        int index = FirstUnfinishedLevel(gameMode);
        currentLevel = index < 0 || index >= levels.Length ? 0 : index;
    }

    /// <summary>The catalog index of the first level of the edition not finished in the mode; -1 when nothing or everything is finished.</summary>
    public int FirstUnfinishedLevel(GameMode mode)
    {
        var data = _gameSaveService.gameData;
        var finished = new HashSet<string>(data.LevelIds(mode), StringComparer.Ordinal);
        // A level won in either mode counts as finished for the chill mode.
        if (mode == GameMode.Chill) finished.UnionWith(data.LevelIds(GameMode.Competitive));
        if (finished.Count == 0) return -1;
        foreach (var level in _levelsSettings.GetOnlyAvailableLevels())
        {
            if (!finished.Contains(level.id)) return _levelsSettings.IndexOfLevelId(level.id, CommonHelper.isDemo);
        }
        return -1;
    }

    private void OnWinLevelEventReceived(WinLevelEvent e) =>
        _gameSaveService.MarkLevelAsFinished(currentLevelSettings.id, gameMode, e.levelMedal, save: true);
}
