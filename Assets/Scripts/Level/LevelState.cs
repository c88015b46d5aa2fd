using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;
using Game.Session;

namespace Game.Level;

/// <summary>
/// The state of one level run, announced with <see cref="LevelStateEvent"/> on every change. This holds the state,
/// its derived answers and the level's reset and next-level commands; the run itself (ball entry, win, replay
/// loop) joins it with the level-play work.
/// </summary>
public class LevelState : Component
{
    public enum State
    {
        Unknown = 0,
        Init = 1,
        BallEntry = 2,
        UserPlaying = 3,
        BallMoving = 4,
        PrepareReplay = 5,
        PrepareReplayBallAboutToEnter = 6,
        Replay = 7,
        Fail = 8,
        BallAboutToEnter = 9,
    }

    public enum ResetLevelReason
    {
        User = 0,
        BallFail = 1,
    }

    private float _waitBeforeResetWhenFail = 0.5f;

    private State _currentState = State.Unknown;

    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private GameSession _gameSession = null!;
    [Inject] private LevelScore _levelScore = null!;
    [Inject(Optional = true)] private SignalBus? _signalBus = null;

    public State currentState
    {
        get => _currentState;
        private set
        {
            if (_currentState == value) return;
            _currentState = value;
            _signalBus?.Fire(new LevelStateEvent(this, value));
        }
    }

    /// <summary>The ball has reached the end once in this level.</summary>
    public bool playerHasWon { get; private set; }

    public bool stateCanInteractAndBallNotMoving => IsBeforeLaunch(_currentState);

    /// <summary>While the ball moves, always; before the launch, only with points left or without score.</summary>
    public bool playerCanInteractWithBlock => _currentState switch
    {
        State.BallMoving => true,
        _ when IsBeforeLaunch(_currentState) => _levelScore.currentScore > 0 || _gameSession.scoreIsDisabled,
        _ => false,
    };

    /// <summary>Before the launch, in a scored level whose current score earns no medal.</summary>
    public bool userPlayingButNoActionLeft =>
        IsBeforeLaunch(_currentState) && !_gameSession.scoreIsDisabled && _levelScore.currentLevelMedal == Common.LevelMedal.None;

    protected override void Start() => currentState = State.Init;

    /// <summary>The ball was launched: the run is live.</summary>
    public void PlayerThrowBall() => currentState = State.BallMoving;

    /// <summary>
    /// Reloads the level: at once when the player asks, or after <c>_waitBeforeResetWhenFail</c> seconds in the
    /// <see cref="State.Fail"/> state when the ball failed. That wait is not cancelled with the scene, so the
    /// reload still happens while it is being torn down.
    /// </summary>
    public async Task ResetLevel(ResetLevelReason reason)
    {
        if (reason == ResetLevelReason.BallFail)
        {
            currentState = State.Fail;
            await Runtime.Tasks.Delay(_waitBeforeResetWhenFail);
        }
        _gameSceneService.Reload().Forget(Runtime.Log);
    }

    /// <summary>Goes to the next level once the run has ended (preparing or playing the replay); otherwise does nothing.</summary>
    public void NextLevel()
    {
        if (_currentState is State.PrepareReplay or State.Replay) _gameSceneService.StartNextLevelTransition().Forget(Runtime.Log);
    }

    private static bool IsBeforeLaunch(State state) => state is State.Init or State.BallEntry or State.UserPlaying or State.BallAboutToEnter;
}
