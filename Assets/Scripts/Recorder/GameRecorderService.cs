using Engine.Composition;
using Engine.Core;
using Engine.Scenes;
using Game.Level;
using Game.Session;
using Kestrelworks.Animation;

namespace Game.Recorder;

/// <summary>
/// The one clock of the run's recording and replay. It records nothing itself: it holds the mode (idle, recording,
/// replaying), the playhead, the length of the last recording, the playback direction, speed and pause, and
/// announces every change with <see cref="GameRecorderServiceEvent"/>. The record-and-replay components read it
/// every frame.
/// </summary>
public sealed class GameRecorderService : Component
{
    [Inject] private Time _time = null!;

    public enum State
    {
        Idle = 0,
        Recording = 1,
        Replaying = 2,
    }

    private float _currentTime;
    private int _direction = 1;
    private float _endTime;
    private bool _gamePaused;
    private bool _pause;
    [Inject] private SignalBus _signalBus = null!;
    private State _state = State.Idle;
    private float _speedIgnorePause = 1f;
    private float _previousTime;
    private readonly RecordPools _recordPools = new();
    // The signals fired so far, one of each kind.
    private readonly Dictionary<(GameRecorderServiceEvent.Type, GameRecorderServiceEvent.Frame, int, float), GameRecorderServiceEvent> _signals = new(64);

    /// <summary>The replay is paused by the player; stops the clock in every mode.</summary>
    public bool pause
    {
        get => _pause;
        private set
        {
            if (_pause == value) return;
            _pause = value;
            FireEvent(value ? GameRecorderServiceEvent.Type.StartPause : GameRecorderServiceEvent.Type.EndPause);
            FireEvent(GameRecorderServiceEvent.Type.SpeedChange);
        }
    }

    /// <summary>The playback speed: 0 while the replay is paused.</summary>
    public float speed
    {
        get => _pause ? 0f : _speedIgnorePause;
        private set
        {
            _speedIgnorePause = value;
            FireEvent(GameRecorderServiceEvent.Type.SpeedChange);
        }
    }

    /// <summary>The playback speed factor whatever the pause: 1, 2 or 3.</summary>
    public float speedIgnorePause
    {
        get => _speedIgnorePause;
        private set => _speedIgnorePause = value;
    }

    /// <summary>1 forward, -1 backward.</summary>
    public int direction
    {
        get => _direction;
        private set
        {
            _direction = value;
            FireEvent(GameRecorderServiceEvent.Type.SpeedChange);
        }
    }

    /// <summary>The playhead: time since the recording started, or the position in the last recording.</summary>
    public float currentTime
    {
        get => _currentTime;
        private set
        {
            _previousTime = _currentTime;
            _currentTime = value;
        }
    }

    /// <summary>The playhead before its last change.</summary>
    public float previousTime
    {
        get => _previousTime;
        private set => _previousTime = value;
    }

    /// <summary>Length of the last finished recording.</summary>
    public float endTime => _endTime;

    public State state => _state;

    /// <summary>
    /// The spare records of the components that record the run, shared by them and kept for the whole run, so
    /// recording a run makes no record once the level has started.
    /// </summary>
    public RecordPool<T> RecordPool<T>() where T : class, IRecord, new() => _recordPools.Of<T>();

    public bool IsRecording() => _state == State.Recording && !_pause;

    public bool IsReplaying() => _state == State.Replaying && !_pause;

    public bool RecordingIsPaused() => _state == State.Recording && !_pause && _gamePaused;

    public bool IsPlayingForward() => _direction > 0;

    /// <summary>The fast-forward control: 1, 2, 3, 1... forward; from a rewind or a pause, forward at speed 1.</summary>
    public void IncreaseForwardSpeed()
    {
        if (_direction > 0 && !_pause)
        {
            IncreaseSpeed();
            return;
        }
        direction = 1;
        speed = 1f;
        pause = false;
    }

    /// <summary>The rewind control: 1, 2, 3, 1... backward; from forward play or a pause, backward at speed 1.</summary>
    public void IncreaseRewindSpeed()
    {
        if (_direction <= 0 && !_pause)
        {
            IncreaseSpeed();
            return;
        }
        direction = -1;
        speed = 1f;
        pause = false;
    }

    /// <summary>The replay's play/pause control; resuming always plays forward at speed 1.</summary>
    public void TogglePlayPause()
    {
        if (!_pause)
        {
            pause = true;
            return;
        }
        pause = false;
        direction = 1;
        speed = 1f;
    }

    protected override void Start()
    {
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEventReceived, destroyCancellationToken);
        _signalBus.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransitionAnimatorEventReceived, destroyCancellationToken);
        _signalBus.Subscribe<PauseGameEvent>(OnPauseGameEventReceived, destroyCancellationToken);
        // The signals of every run and every pass of its replay (recording and replaying at the normal speed, either
        // way) are made with the recorder, which lives as long as the session: the first run makes none of them.
        for (var type = GameRecorderServiceEvent.Type.StartRecord; type <= GameRecorderServiceEvent.Type.StopReplay; type++)
            foreach (var frame in (ReadOnlySpan<GameRecorderServiceEvent.Frame>)[GameRecorderServiceEvent.Frame.First, GameRecorderServiceEvent.Frame.Other, GameRecorderServiceEvent.Frame.Last])
            {
                Signal(type, frame, 1, 1f);
                Signal(type, frame, -1, 1f);
            }
    }

    // The clock: the frame's scaled step moves the playhead.
    protected override void Update()
    {
        float deltaTime = _time.deltaTime;
        if (_state == State.Idle || _pause) return;
        if (_state == State.Replaying)
        {
            currentTime = _currentTime + deltaTime * _direction * speed;
            // Not clamped: the playhead may stand one step beyond a bound, which tells first from last.
            if ((_currentTime <= 0f || _currentTime >= _endTime) && _state == State.Replaying)
            {
                _state = State.Idle;
                FireEvent(GameRecorderServiceEvent.Type.StopReplay);
            }
            return;
        }
        if (!_gamePaused) currentTime = _currentTime + deltaTime;
    }

    private void StartRecord()
    {
        if (_state != State.Idle) return;
        _state = State.Recording;
        // Fired before the playhead goes back to 0, so its frame describes the old playhead.
        FireEvent(GameRecorderServiceEvent.Type.StartRecord);
        currentTime = 0f;
    }

    private void StopRecord()
    {
        if (_state != State.Recording) return;
        _state = State.Idle;
        _endTime = _currentTime;
        FireEvent(GameRecorderServiceEvent.Type.StopRecord);
    }

    private void StartReplay()
    {
        if (_state != State.Idle) return;
        float start = _direction > 0 ? 0f : _endTime;
        _currentTime = start;
        _previousTime = start;
        _state = State.Replaying;
        FireEvent(GameRecorderServiceEvent.Type.StartReplay);
    }

    private void StopReplay()
    {
        if (_state != State.Replaying) return;
        _state = State.Idle;
        FireEvent(GameRecorderServiceEvent.Type.StopReplay);
    }

    private void FullReset()
    {
        StopRecord();
        StopReplay();
        ResetDirectionAndSpeed();
        pause = false;
    }

    private void ResetDirectionAndSpeed()
    {
        direction = 1;
        speed = 1f;
    }

    private void IncreaseSpeed()
    {
        speed = _pause ? 1f : _speedIgnorePause + 1f;
        if (!_pause && _speedIgnorePause > 3f) speed = 1f;
    }

    private void FireEvent(GameRecorderServiceEvent.Type type)
    {
        var frame = _currentTime <= 0f
            ? GameRecorderServiceEvent.Frame.First
            : _currentTime >= _endTime ? GameRecorderServiceEvent.Frame.Last : GameRecorderServiceEvent.Frame.Other;
        _signalBus.Fire(Signal(type, frame, _direction, speed));
    }

    // The signal is read-only, so one of each kind serves every time it is fired: the replay's loop and its
    // controls make none after the first.
    private GameRecorderServiceEvent Signal(GameRecorderServiceEvent.Type type, GameRecorderServiceEvent.Frame frame, int direction, float speed)
    {
        var key = (type, frame, direction, speed);
        if (!_signals.TryGetValue(key, out var signal))
        {
            signal = new GameRecorderServiceEvent(type, frame, direction, speed);
            _signals[key] = signal;
        }
        return signal;
    }

    private void OnLevelStateEventReceived(LevelStateEvent e)
    {
        switch (e.type)
        {
            case LevelState.State.Init:
                ResetDirectionAndSpeed();
                StopRecord();
                StopReplay();
                break;
            case LevelState.State.BallMoving:
                StartRecord();
                break;
            case LevelState.State.PrepareReplay:
                break;
            case LevelState.State.Replay:
                StopRecord();
                StartReplay();
                break;
            default:
                StopRecord();
                StopReplay();
                break;
        }
    }

    private void OnSceneTransitionAnimatorEventReceived(SceneTransitionAnimatorEvent e)
    {
        if (e.type is SceneTransitionAnimatorEvent.Type.StartHideScene or SceneTransitionAnimatorEvent.Type.Reload) FullReset();
    }

    private void OnPauseGameEventReceived(PauseGameEvent e) => _gamePaused = e.type == PauseGameEvent.Type.StartPause;
}
