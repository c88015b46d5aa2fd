using Engine.Application;
using Engine.Core;
using Engine.Storage;
using Game.Common;
using Game.Settings;
using Game.SaveSystem.Models;
using Game.SaveSystem.Models.v1;

namespace Game.SaveSystem;

/// <summary>
/// The player's progress, loaded on first use and written after every change that matters. Data that could not be
/// read is never overwritten: until a load succeeds (or <see cref="Reset"/>), saves write nothing.
/// </summary>
public sealed class GameSaveService
{
    private const string _saveInfoKey = "MeaninglessSaveInfo";
    private const string _gameDataKey = "MeaninglessGameData";

    private readonly ISaveStore _store;
    private readonly Log _log;
    private bool _dataAreLoaded;
    private GameData _gameData = new();

    public GameSaveService(ISaveStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    public static string saveInfoKey => _saveInfoKey;

    public static string gameDataKey => _gameDataKey;

    public bool dataAreLoaded => _dataAreLoaded;

    /// <summary>The data in memory, handed out by reference. Empty while the stored data could not be read.</summary>
    public GameData gameData
    {
        get
        {
            EnsureLoaded();
            return _gameData;
        }
    }

    public void MarkLevelAsFinished(string levelId, GameMode mode, LevelMedal medal, bool save)
    {
        EnsureLoaded();
        var map = _gameData.levelDataMap;
        if (!map.TryGetValue(levelId, out var data))
        {
            data = new LevelData();
            map[levelId] = data;
        }
        data.MarkAsFinished(mode);
        // The chill mode never changes the medal.
        if (mode == GameMode.Competitive) data.AddMedal(medal);
        _gameData.lastPlayedLevelId = levelId;
        if (save) Save();
    }

    /// <summary>Writes the header, then the data. Does nothing while the stored data could not be read.</summary>
    public void Save()
    {
        if (!_dataAreLoaded) return;
        try
        {
            _store.Save(_saveInfoKey, new SaveInfo(Format.V1, DateTime.Now));
            _store.Save(_gameDataKey, _gameData);
            _log.Info("Game data are saved");
        }
        catch (Exception e)
        {
            // Whatever went wrong, play goes on with the data in memory.
            _log.Error("Fail to save game data");
            LogError(e);
        }
    }

    /// <summary>Starts again from empty data, marked loaded, and saves it.</summary>
    public void Reset()
    {
        _gameData = new GameData();
        _dataAreLoaded = true;
        Save();
    }

    public LevelMedal GetLevelMedal(string levelId)
    {
        EnsureLoaded();
        return _gameData.levelDataMap.TryGetValue(levelId, out var data) ? data.levelMedal : LevelMedal.None;
    }

    /// <summary>The sum of the best medals (bronze 1, silver 2, gold 3) over all levels.</summary>
    public int CountMedals()
    {
        EnsureLoaded();
        int total = 0;
        foreach (var data in _gameData.levelDataMap.Values) total += (int)data.levelMedal;
        return total;
    }

    public bool LevelIsFinished(string levelId, GameMode mode)
    {
        EnsureLoaded();
        return _gameData.levelDataMap.TryGetValue(levelId, out var data) && data.GameModeIsFinished(mode);
    }

    public bool AllLevelsAreFinished(IEnumerable<LevelSettings> levels, GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(levels);
        foreach (var level in levels)
            if (!LevelIsFinished(level.id, mode)) return false;
        return true;
    }

    public float? GetVolume()
    {
        EnsureLoaded();
        return _gameData.volume;
    }

    public void SetVolume(float volume)
    {
        EnsureLoaded();
        _gameData.volume = volume;
        Save();
    }

    private void EnsureLoaded()
    {
        if (_dataAreLoaded) return;
        try
        {
            var info = _store.Load(_saveInfoKey, SaveInfo.invalid);
            var data = info.IsValid() ? _store.Load<GameData?>(_gameDataKey, null) ?? new GameData() : new GameData();
            _gameData = data;
            _dataAreLoaded = true;
            _log.Info("Game data are loaded");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the data stays unloaded, so nothing overwrites what could not be read.
            _log.Error("Fail to load game data");
            LogError(e);
        }
    }

    // The reason in one line, no stack: file and record errors name their file; anything else says what it is.
    private void LogError(Exception e) => _log.Error(e is IOException or UnauthorizedAccessException or Engine.ContentException
        ? e.Message
        : e.GetType().FullName + ": " + e.Message);
}
