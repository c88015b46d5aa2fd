using Engine.Application;
using Engine.Composition;
using Engine.Core;
using Engine.Tasks;
using Game.Common;
using Game.Installers;

namespace Game.Level;

/// <summary>
/// The common services' handle on the level being played: the last level scene that announced itself with
/// <see cref="LevelDependenciesChangedEvent"/>, kept until the next one does.
/// </summary>
public sealed class CurrentLevelService : IInitializable
{
    private readonly SignalBus _signalBus;
    private readonly Log _log;
    private LevelScore? _levelScore;
    private LevelState? _levelState;

    public CurrentLevelService(SignalBus signalBus, Log log)
    {
        _signalBus = signalBus;
        _log = log;
    }

    /// <summary>The level's score; none before any level.</summary>
    public int? currentScore => _levelScore?.currentScore;

    public LevelMedal currentMedal => _levelScore?.currentLevelMedal ?? LevelMedal.None;

    public LevelState.State currentState => _levelState?.currentState ?? LevelState.State.Unknown;

    public void Initialize() => _signalBus.Subscribe<LevelDependenciesChangedEvent>(OnLevelDependenciesChanged);

    public void ResetLevel() => _levelState?.ResetLevel(LevelState.ResetLevelReason.User).Forget(_log);

    public void NextLevel() => _levelState?.NextLevel();

    private void OnLevelDependenciesChanged(LevelDependenciesChangedEvent e)
    {
        _levelScore = e.levelScore;
        _levelState = e.levelState;
    }
}
