using Engine.Application;
using Engine.Core;
using Engine.Localization;
using Engine.Tasks;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Session;
using Game.Settings;

namespace Game.Ui;

/// <summary>
/// The content of the level-selection screen, computed from the catalog, the save data and the session: per
/// chapter its lock and medal requirement, per level its state, medals and counter text; and opening a level.
/// </summary>
public sealed class ChooseLevelUiPresenter
{
    public enum LevelState
    {
        Locked = 0,
        Unlocked = 1,
        Completed = 2,
    }

    /// <summary>One level of the screen.</summary>
    public sealed record LevelInfo(string id, LevelMedal medal, int medalCount, string name, LevelState state)
    {
        private readonly List<LevelMedal> _disabledMedals = [];

        /// <summary>Medals not offered in this level or mode, in the order bronze, silver, gold.</summary>
        public IReadOnlyList<LevelMedal> disabledMedals => _disabledMedals;

        public void DisableMedal(LevelMedal medal) => _disabledMedals.Add(medal);
    }

    /// <summary>One chapter of the screen.</summary>
    public readonly record struct ChapterInfo(Chapter name, bool isLocked, List<LevelInfo> levels, int requiredMedals);

    /// <summary>The chapters in order, with their medal sums.</summary>
    public sealed class ChapterInfos : List<ChapterInfo>
    {
        /// <summary>The medals the player holds in the levels of that chapter.</summary>
        public int PlayerChapterCountMedals(Chapter chapter) => Sum(chapter, static l => (int)l.medal);

        /// <summary>The medals the levels of that chapter offer.</summary>
        public int ChapterTotalMedals(Chapter chapter) => Sum(chapter, static l => l.medalCount);

        private int Sum(Chapter chapter, Func<LevelInfo, int> value)
        {
            foreach (var info in this)
            {
                if (info.name != chapter) continue;
                int total = 0;
                foreach (var level in info.levels) total += value(level);
                return total;
            }
            return 0;
        }
    }

    private readonly GameSaveService _gameSaveService;
    private readonly GameSceneService _gameSceneService;
    private readonly GameSession _gameSession;
    private readonly LevelsSettings _levelsSettings;
    private readonly LocalizationManager _localization;
    private readonly Log _log;

    public ChooseLevelUiPresenter(
        GameSaveService gameSaveService, GameSceneService gameSceneService, GameSession gameSession, LevelsSettings levelsSettings,
        LocalizationManager localization, Log log)
    {
        _gameSaveService = gameSaveService;
        _gameSceneService = gameSceneService;
        _gameSession = gameSession;
        _levelsSettings = levelsSettings;
        _localization = localization;
        _log = log;
    }

    public GameMode gameMode => _gameSession.gameMode;

    /// <summary>One entry per chapter, in the enumeration's order.</summary>
    public ChapterInfos BuildChapterAndLevelInfos()
    {
        var infos = new ChapterInfos();
        foreach (var chapter in Enum.GetValues<Chapter>())
        {
            var screen = ChapterScreen(chapter);
            bool locked = ChapterIsLocked(chapter);
            infos.Add(new ChapterInfo(chapter, locked, BuildLevelInfos(chapter, locked), screen.requiredMedals));
        }
        return infos;
    }

    /// <summary>Makes the level current and starts the transition without waiting; the routing goes on to the level.</summary>
    public void OpenLevel(string id)
    {
        _gameSession.SetCurrentLevelFromLevelId(id);
        _gameSceneService.StartNextLevelTransition().Forget(_log);
    }

    public int PlayerCountMedals() => _gameSaveService.CountMedals();

    public int TotalMedals() => _levelsSettings.CountMedals();

    public bool ChapterIsLocked(Chapter chapter)
    {
        var screen = ChapterScreen(chapter);
        if (CommonHelper.isDemo) return !screen.includeInDemo;
        bool competitiveLocked = _gameSaveService.CountMedals() < screen.requiredMedals;
        if (gameMode == GameMode.Competitive) return competitiveLocked;
        return competitiveLocked && ChillChapterIsLocked(chapter);
    }

    // In the chill mode a chapter opens once every level of the chapter before it is finished in that mode.
    private bool ChillChapterIsLocked(Chapter chapter)
    {
        if (_levelsSettings.GetPreviousChapter(chapter) is not { } previous) return false;
        return !_gameSaveService.AllLevelsAreFinished(_levelsSettings.GetLevelsByChapter(previous), GameMode.Chill);
    }

    public LevelState GetLevelState(LevelSettings level, bool chapterIsLocked)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (chapterIsLocked || (CommonHelper.isDemo && !level.includeInDemo)) return LevelState.Locked;
        var mode = gameMode;
        if (_gameSaveService.LevelIsFinished(level.id, mode)
            || (mode == GameMode.Chill && _gameSaveService.LevelIsFinished(level.id, GameMode.Competitive)))
            return LevelState.Completed;
        var previous = _levelsSettings.GetPreviousLevel(level.id);
        if (previous is null) return LevelState.Unlocked;
        // A competitive finish of the previous level does not unlock this one in the chill mode.
        return _gameSaveService.LevelIsFinished(previous.id, mode) ? LevelState.Unlocked : LevelState.Locked;
    }

    private List<LevelInfo> BuildLevelInfos(Chapter chapter, bool chapterIsLocked)
    {
        var infos = new List<LevelInfo>();
        foreach (var level in _levelsSettings.GetLevelsByChapter(chapter))
        {
            var info = new LevelInfo(
                level.id,
                _gameSaveService.GetLevelMedal(level.id),
                level.countMedals,
                _levelsSettings.GetLevelCounterDisplay(level.id, _localization),
                GetLevelState(level, chapterIsLocked));
            DisableMedals(level, info);
            infos.Add(info);
        }
        return infos;
    }

    private void DisableMedals(LevelSettings level, LevelInfo info)
    {
        bool all = gameMode == GameMode.Chill || level.scoreIsDisabled;
        if (all || !level.bronze.enabled) info.DisableMedal(LevelMedal.Bronze);
        if (all || !level.silver.enabled) info.DisableMedal(LevelMedal.Silver);
        if (all || !level.gold.enabled) info.DisableMedal(LevelMedal.Gold);
    }

    private LevelSettings ChapterScreen(Chapter chapter) =>
        _levelsSettings.GetChapter(chapter)
        ?? throw new InvalidOperationException($"The level catalog has no chapter screen for the chapter {chapter}");
}
