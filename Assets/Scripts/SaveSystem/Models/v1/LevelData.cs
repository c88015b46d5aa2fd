using System.Text.Json.Serialization;
using Game.Common;

namespace Game.SaveSystem.Models.v1;

/// <summary>The progress of one level that was finished at least once.</summary>
public sealed class LevelData
{
    [JsonInclude] private bool _finishedInChillMode;
    [JsonInclude] private bool _finishedInCompetitiveMode;
    [JsonInclude] private LevelMedal _levelMedal = LevelMedal.None;

    /// <summary>The best medal won in the competitive mode.</summary>
    [JsonIgnore]
    public LevelMedal levelMedal => _levelMedal;

    public void MarkAsFinished(GameMode mode)
    {
        if (mode == GameMode.Chill) _finishedInChillMode = true;
        else _finishedInCompetitiveMode = true;
    }

    /// <summary>Keeps the better of the stored medal and <paramref name="newMedal"/>.</summary>
    public void AddMedal(LevelMedal newMedal)
    {
        if (newMedal > _levelMedal) _levelMedal = newMedal;
    }

    public bool GameModeIsFinished(GameMode mode) => mode == GameMode.Chill ? _finishedInChillMode : _finishedInCompetitiveMode;
}
