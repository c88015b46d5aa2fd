using System.Runtime.CompilerServices;
using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;
using Game.Ball;
using Game.Common;
using Game.Recorder;
using Game.Session;
using Kestrelworks.Animation;

namespace Game.Level;

/// <summary>
/// The state machine of one level run, announced with <see cref="LevelStateEvent"/> on every change: the ball's
/// entry once the scene shows, the player's turn, the live run, the win at the first end of a run and the replay
/// loop after it, or the reload after a failure.
/// </summary>
public class LevelState : Component
{
    [Inject] private FrameTasks _tasks = null!;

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

    [SceneData] public float firstAnimationDuration = 2f;
    private float _waitBeforeReplay = 1f;
    private float _waitBeforeResetWhenFail = 0.5f;
    [SceneData] private bool _disableReplay = false;

    private readonly CancellationTokenSource _cancellationTokenSource = new();

    // Optional so that a level scene without a ball (a placeholder) still composes; it then waits in BallEntry.
    [Inject(optional = true)] private BallState? _ballState = null;

    private State _currentState = State.Unknown;

    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private GameSession _gameSession = null!;
    [Inject] private LevelScore _levelScore = null!;
    [Inject(optional = true)] private SignalBus? _signalBus = null;

    // One read-only signal per state, made with the level (no record keeps them): a change of state makes none.
    private readonly LevelStateEvent?[] _stateEvents = new LevelStateEvent?[Enum.GetValues<State>().Length];

    // One win signal per medal, made with the level: read-only, so the win makes none.
    private readonly WinLevelEvent[] _winEvents = [new(LevelMedal.None), new(LevelMedal.Bronze), new(LevelMedal.Silver), new(LevelMedal.Gold)];

    private LevelStateEvent StateEvent(State state) => _stateEvents[(int)state] ??= new LevelStateEvent(this, state);

    public State currentState
    {
        get => _currentState;
        private set
        {
            if (_currentState == value) return;
            _currentState = value;
            _signalBus?.Fire(StateEvent(value));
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
        IsBeforeLaunch(_currentState) && !_gameSession.scoreIsDisabled && _levelScore.currentLevelMedal == LevelMedal.None;

    protected override void Start()
    {
        for (int i = 0; i < _stateEvents.Length; i++) _stateEvents[i] = new LevelStateEvent(this, (State)i);
        if (_signalBus is not null)
        {
            _signalBus.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransitionEventReceived, destroyCancellationToken);
            _signalBus.Subscribe<GameRecorderServiceEvent>(OnGameRecorderServiceEventReceived, destroyCancellationToken);
        }
        currentState = State.Init;
    }

    protected override void OnDestroy()
    {
        _cancellationTokenSource.Cancel();
    }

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
            await _tasks.Delay(_waitBeforeResetWhenFail);
        }
        _gameSceneService.Reload().Forget(log);
    }

    /// <summary>Goes to the next level once the run has ended (preparing or playing the replay); otherwise does nothing.</summary>
    public void NextLevel()
    {
        if (_currentState is State.PrepareReplay or State.Replay) _gameSceneService.StartNextLevelTransition().Forget(log);
    }

    /// <summary>The ball reached the end of the course (or of a replay): wins the first time, then replays.</summary>
    public void BallReachTheEndAndForget() => BallReachTheEnd(_cancellationTokenSource.Token).Forget(log);

    private void BallReachTheStartAndForget() => BallReachTheStart(_cancellationTokenSource.Token).Forget(log);

    private void OnSceneTransitionEventReceived(SceneTransitionAnimatorEvent e)
    {
        if (e.type == SceneTransitionAnimatorEvent.Type.SceneVisible) StartLevel(_cancellationTokenSource.Token).Forget(log);
    }

    private void OnGameRecorderServiceEventReceived(GameRecorderServiceEvent e)
    {
        if (e.type != GameRecorderServiceEvent.Type.StopReplay) return;
        if (e.frame == GameRecorderServiceEvent.Frame.First) BallReachTheStartAndForget();
        else if (e.frame == GameRecorderServiceEvent.Frame.Last) BallReachTheEndAndForget();
    }

    // The steps of a run and of each replay pass: their state is pooled.
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask StartLevel(CancellationToken cancellationToken)
    {
        currentState = State.BallEntry;
        if (cancellationToken.IsCancellationRequested) return;
        if (_ballState is null)
        {
            log.Warning("No ball in level " + node.scene.name);
            return;
        }
        await _ballState.Init(cancellationToken);
        if (cancellationToken.IsCancellationRequested) return;
        await StartBall(cancellationToken);
    }

    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask StartBall(CancellationToken cancellationToken)
    {
        if (_currentState == State.Init)
        {
            log.Error("Try to start ball but scene is not ready");
            return;
        }
        if (cancellationToken.IsCancellationRequested) return;
        if (_ballState is not null) await _ballState.ResetToStart(cancellationToken);
        if (cancellationToken.IsCancellationRequested) return;

        if (_currentState == State.BallEntry)
        {
            currentState = State.BallAboutToEnter;
            if (_ballState is not null) await _ballState.AnimateFirstEntry(firstAnimationDuration, cancellationToken);
            if (cancellationToken.IsCancellationRequested) return;
            _ballState?.StartPhysics();
            currentState = State.UserPlaying;
            return;
        }

        currentState = State.PrepareReplayBallAboutToEnter;
        if (_ballState is not null) await _ballState.AnimateEntry(cancellationToken);
        if (cancellationToken.IsCancellationRequested) return;
        currentState = State.Replay;
    }

    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask BallReachTheEnd(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return;
        currentState = State.PrepareReplay;
        if (_ballState is not null) await _ballState.StopAll(cancellationToken);
        await _tasks.Delay(_waitBeforeReplay, token: cancellationToken);

        if (!playerHasWon)
        {
            playerHasWon = true;
            // Read after the wait: a block step still completing at the finish counts.
            var medal = _levelScore.currentLevelMedal;
            _signalBus?.Fire((uint)medal < (uint)_winEvents.Length ? _winEvents[(int)medal] : new WinLevelEvent(medal));
            if (_disableReplay) return;
        }
        await StartBall(cancellationToken);
    }

    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask BallReachTheStart(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return;
        currentState = State.PrepareReplay;
        if (_ballState is not null) await _ballState.AnimateExit(cancellationToken);
        if (cancellationToken.IsCancellationRequested) return;
        await _tasks.Delay(_waitBeforeReplay, token: cancellationToken);
        currentState = State.Replay;
    }

    private static bool IsBeforeLaunch(State state) => state is State.Init or State.BallEntry or State.UserPlaying or State.BallAboutToEnter;
}
