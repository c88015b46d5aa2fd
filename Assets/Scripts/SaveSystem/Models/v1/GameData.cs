using System.Text.Json.Serialization;
using Game.Common;

namespace Game.SaveSystem.Models.v1;

/// <summary>The player's progress: a record per finished level, the last level played and the master volume.</summary>
public sealed class GameData : IJsonOnDeserialized
{
    [JsonInclude] private string? _lastPlayedLevelId;
    [JsonInclude] private Dictionary<string, LevelData> _levelDataMap = new(StringComparer.Ordinal);
    [JsonInclude] private NullableFloat? _volume;

    [JsonIgnore]
    public Dictionary<string, LevelData> levelDataMap => _levelDataMap;

    [JsonIgnore]
    public string? lastPlayedLevelId
    {
        get => _lastPlayedLevelId;
        set => _lastPlayedLevelId = value;
    }

    /// <summary>No value until the player sets it; a stored record without a value reads as 0 (see <see cref="NullableFloat"/>).</summary>
    [JsonIgnore]
    public float? volume
    {
        get => _volume;
        set => _volume = value;
    }

    /// <summary>True when no level was ever finished (the last level and the volume do not count).</summary>
    public bool IsEmpty() => _levelDataMap.Count == 0;

    public List<string> LevelIds() => [.. _levelDataMap.Keys];

    public List<string> LevelIds(GameMode mode)
    {
        var ids = new List<string>();
        foreach (var (id, data) in _levelDataMap)
            if (data.GameModeIsFinished(mode)) ids.Add(id);
        return ids;
    }

    // A record written with a null map still reads as "no level finished".
    void IJsonOnDeserialized.OnDeserialized() => _levelDataMap ??= new(StringComparer.Ordinal);
}
