using Engine.Composition;
using Engine.Scenes;
using Game.Common;
using Game.Puzzle;
using Game.Session;

namespace Game.Level;

/// <summary>
/// The level's score (the energy) and the medal it earns. Starts at the level's initial score; each block action
/// of the player costs a point before the launch and earns one back while the ball moves.
/// </summary>
public class LevelScore : Component
{
    private const int MaxScoreWithoutLevel = 99;

    // The last action that changed a score, across levels: one action moving several blocks counts once.
    // One per thread, as a runtime runs on one: games run side by side (parallel tests) do not mix their actions.
    [ThreadStatic] private static int _actionId;

    private int _currentScore;

    [Inject] private GameSession _gameSession = null!;
    [Inject] private LevelState _levelState = null!;
    [Inject] private SignalBus _signalBus = null!;

    /// <summary>Clamped to 0..maxScore; a change fires <see cref="CurrentScoreChangedEvent"/> with the value as asked.</summary>
    public int currentScore
    {
        get => _currentScore;
        private set
        {
            int max = _gameSession.CurrentLevelIsValid() ? _gameSession.currentLevelSettings.maxScore : MaxScoreWithoutLevel;
            int clamped = Math.Clamp(value, 0, Math.Max(0, max));
            if (clamped == _currentScore) return;
            _currentScore = clamped;
            _signalBus.Fire(new CurrentScoreChangedEvent(value));
        }
    }

    public bool scoreIsDisabled => _gameSession.scoreIsDisabled;

    /// <summary>The best enabled medal the score meets: at least its threshold, or at most it on an inverted level.</summary>
    public LevelMedal currentLevelMedal
    {
        get
        {
            if (!_gameSession.CurrentLevelIsValid() || _gameSession.scoreIsDisabled) return LevelMedal.None;
            var level = _gameSession.currentLevelSettings;
            bool inverted = level.medalsAreInverted;
            if (Meets(level.gold, inverted)) return LevelMedal.Gold;
            if (Meets(level.silver, inverted)) return LevelMedal.Silver;
            return Meets(level.bronze, inverted) ? LevelMedal.Bronze : LevelMedal.None;
        }
    }

    protected override void Start()
    {
        ResetScoreToLevelInitialScore();
        _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReactEvent, destroyCancellationToken);
    }

    // Only the player's completed actions count (a tap, or a recorded tap replayed by the bot); the ball's own never do.
    private void OnTriggerReactEvent(TriggerReactEvent e)
    {
        if (e.isReplay || e.actionId == _actionId || e.type != TriggerReactEvent.Type.ActionComplete) return;
        if (e.inputType is not (Trigger.InputType.User or Trigger.InputType.BotReplay)) return;
        switch (_levelState.currentState)
        {
            case LevelState.State.BallMoving:
                currentScore = _currentScore + 1;
                break;
            case LevelState.State.PrepareReplay or LevelState.State.PrepareReplayBallAboutToEnter or LevelState.State.Replay:
                break;
            default:
                currentScore = _currentScore - 1;
                break;
        }
        _actionId = e.actionId;
    }

    private bool Meets(Settings.LevelSettings.MedalScore medal, bool inverted) =>
        medal.enabled && (inverted ? _currentScore <= medal.score : _currentScore >= medal.score);

    private void ResetScoreToLevelInitialScore() =>
        currentScore = !_gameSession.CurrentLevelIsValid() || _gameSession.scoreIsDisabled ? 0 : _gameSession.currentLevelSettings.initialScore;
}
