using System.Text.Json.Serialization;
using Game.Common;

namespace Game.Settings;

/// <summary>
/// One entry of the level catalog: a playable level, or a chapter screen that opens its chapter and asks for medals.
/// All fields are level data; the initial values are those a new entry gets.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelSettings : IJsonOnDeserializing
{
    /// <summary>The scene shared by every chapter screen.</summary>
    public const string ChapterScenePath = "Scenes/Chapter";

    private const string LevelsFolder = "Scenes/Levels/";

    /// <summary>The threshold of one medal and whether the level offers it.</summary>
    public readonly record struct MedalScore(bool enabled, int score);

    [JsonInclude] private string _id = NewId();
    [JsonInclude] private bool _isChapterScreen;
    [JsonInclude] private bool _includeInDemo;
    [JsonInclude] private string _scenePath = "";
    [JsonInclude] private Chapter _chapter = Chapter.Moon;
    [JsonInclude] private int _requiredMedals;
    [JsonInclude] private bool _disableScore;
    [JsonInclude] private int _initialScore;
    [JsonInclude] private int _maxScore = 10;
    [JsonInclude] private MedalScore _bronze;
    [JsonInclude] private MedalScore _silver;
    [JsonInclude] private MedalScore _gold;
    [JsonInclude] private bool _changeSoundtrack;
    [JsonInclude] private int _soundtrack = 1;
    [JsonInclude] private CinematicMode _cinematicMode = CinematicMode.None;
    [JsonInclude] private float _delayBeforeNextLevel = 3f;
    [JsonInclude] private bool _overwriteTheme;
    [JsonInclude] private Theme _theme = Theme.Moon;

    public LevelSettings()
    {
    }

    /// <summary>A fresh entry with a new id.</summary>
    public LevelSettings(string scenePath, bool disableScore, int initialScore)
    {
        _scenePath = scenePath;
        _disableScore = disableScore;
        _initialScore = initialScore;
    }

    /// <summary>Every field, for tools and tests that build catalogs in code.</summary>
    public LevelSettings(
        string id, bool isChapterScreen = false, string scenePath = "", Chapter chapter = Chapter.Moon, int requiredMedals = 0,
        bool disableScore = false, int initialScore = 0, int maxScore = 10, MedalScore bronze = default, MedalScore silver = default,
        MedalScore gold = default, bool changeSoundtrack = false, int soundtrack = 1, CinematicMode cinematicMode = CinematicMode.None,
        float delayBeforeNextLevel = 3f, bool overwriteTheme = false, Theme theme = Theme.Moon, bool includeInDemo = false)
    {
        _id = id;
        _isChapterScreen = isChapterScreen;
        _scenePath = scenePath;
        _chapter = chapter;
        _requiredMedals = requiredMedals;
        _disableScore = disableScore;
        _initialScore = initialScore;
        _maxScore = maxScore;
        _bronze = bronze;
        _silver = silver;
        _gold = gold;
        _changeSoundtrack = changeSoundtrack;
        _soundtrack = soundtrack;
        _cinematicMode = cinematicMode;
        _delayBeforeNextLevel = delayBeforeNextLevel;
        _overwriteTheme = overwriteTheme;
        _theme = theme;
        _includeInDemo = includeInDemo;
    }

    public string id => _id;

    public bool isChapterScreen => _isChapterScreen;

    public bool includeInDemo => _includeInDemo;

    public int requiredMedals => _requiredMedals;

    public int initialScore => _initialScore;

    public int maxScore => _maxScore;

    public MedalScore bronze => _bronze;

    public MedalScore silver => _silver;

    public MedalScore gold => _gold;

    public bool changeSoundtrack => _changeSoundtrack;

    public int soundtrack => _soundtrack;

    public CinematicMode cinematicMode => _cinematicMode;

    public float delayBeforeNextLevel => _delayBeforeNextLevel;

    /// <summary>For a chapter screen, the chapter it opens; for a level, set by the catalog's load step.</summary>
    public Chapter chapter
    {
        get => _chapter;
        set => _chapter = value;
    }

    public string scenePath => _isChapterScreen ? ChapterScenePath : _scenePath;

    public string label => _isChapterScreen ? "Chapter " + _chapter : _scenePath;

    /// <summary>The localization term of the entry's title.</summary>
    public string translationKey => label.Replace(LevelsFolder, "", StringComparison.Ordinal);

    public bool scoreIsDisabled => _disableScore || _isChapterScreen;

    /// <summary>How many medals the level offers (0 to 3).</summary>
    public int countMedals
    {
        get
        {
            if (scoreIsDisabled) return 0;
            int n = 0;
            if (_bronze.enabled) n++;
            if (_silver.enabled) n++;
            if (_gold.enabled) n++;
            return n;
        }
    }

    public LevelMedal maxMedal
    {
        get
        {
            if (scoreIsDisabled) return LevelMedal.None;
            if (_gold.enabled) return LevelMedal.Gold;
            if (_silver.enabled) return LevelMedal.Silver;
            return _bronze.enabled ? LevelMedal.Bronze : LevelMedal.None;
        }
    }

    /// <summary>True when a better medal asks for a lower score: medals are then won at or below their threshold.</summary>
    public bool medalsAreInverted
    {
        get
        {
            if (_bronze.enabled)
            {
                if (_gold.enabled) return _gold.score < _bronze.score;
                return _silver.enabled && _silver.score < _bronze.score;
            }
            return _silver.enabled && _gold.enabled && _gold.score < _silver.score;
        }
    }

    public bool autoNextLevel => _cinematicMode is CinematicMode.StartCinematic or CinematicMode.Cinematic;

    public Theme theme => _overwriteTheme ? _theme : ThemeAndChapter.ThemeFromChapter(_chapter);

    public bool NoMedalsAreEnabled() => scoreIsDisabled || (!_bronze.enabled && !_silver.enabled && !_gold.enabled);

    /// <summary>Gives an entry without id a new one (an editing step).</summary>
    public void InitId()
    {
        if (string.IsNullOrEmpty(_id)) _id = NewId();
    }

    // An entry read from the catalog keeps the id written there: one left out reads as empty, which the
    // catalog validation reports, instead of a fresh random id that would orphan the player's progress.
    void IJsonOnDeserializing.OnDeserializing() => _id = "";

    private static string NewId() => Guid.NewGuid().ToString("D");

    public override string ToString() => $"{label} ({_id})";
}
