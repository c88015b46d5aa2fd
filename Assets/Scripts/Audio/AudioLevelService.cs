/*
 * Holds the music back until every bank has loaded, then plays it and keeps its parameters
 * current. Awake disables the emitter, and Update polls the engine until Init can enable the
 * emitter, subscribe to the signals and start playing, which happens once. From then on Update
 * adds up the level time and sends all three parameters on a timer, while signal handlers change
 * the shared fields and, for a new level or a new replay speed, send at once.
 */
using Engine.Audio;
using Engine.Audio.Components;
using Engine.Composition;
using Engine.Core;
using Engine.Scenes;
using Game.Level;
using Game.Recorder;
using Game.Session;

namespace Game.Audio;

/// <summary>
/// Plays the music and steers it: the soundtrack layer of the current level, the time played on it, and the
/// replay's loop speed with the sign of its direction (a rewind plays the music backwards). The parameters are
/// sent about once a second, and at once when one of them changes by a signal.
/// </summary>
public sealed class AudioLevelService : Component
{
    [Inject(optional = true)] private AudioModule? _audio = null;
    [Inject] private Time _time = null!;

    private const float SendInterval = 1f;

    [SceneData] private AudioParameterId _loopSpeedId = default;
    [SceneData] private AudioParameterId _playingTimeLevelId = default;
    [SceneData] private AudioParameterId _soundtrackLayerId = default;
    /// <summary>
    /// Normal forward speed, kept until the first SpeedChange signal.
    /// </summary>
    private int _currentLoopSpeed = 1;
    /// <summary>
    /// Stays 0 until a CurrentLevelChanged signal arrives after Init.
    /// </summary>
    private int _currentSoundtrackLayer;
    [Inject] private GameSession _gameSession = null!;
    private bool _isInitialized;
    private bool _levelFinished;
    private float _playingTimeLevel;
    private float _sendEventTimer;
    [Inject(optional = true)] private SignalBus? _signalBus = null;
    private AudioEventEmitter? _eventEmitter;
    /// <summary>
    /// Records that the search was made, so that a node without an emitter is not searched again on
    /// each access.
    /// </summary>
    private bool _eventEmitterLookedUp;

    private Action<GameSessionEvent>? _onGameSession;
    private Action<GameRecorderServiceEvent>? _onGameRecorderService;
    private Action<WinLevelEvent>? _onWinLevel;
    private Action<LevelStateEvent>? _onLevelState;

    private AudioEventEmitter? eventEmitter
    {
        get
        {
            if (!_eventEmitterLookedUp)
            {
                _eventEmitter = GetComponent<AudioEventEmitter>();
                _eventEmitterLookedUp = true;
            }
            return _eventEmitter;
        }
    }

    // the music waits for the banks, so it must not start on its own
    protected override void Awake()
    {
        if (eventEmitter is { } emitter) emitter.enabled = false;
    }

    protected override void Update()
    {
        if (!_isInitialized)
        {
            // No time is counted while the banks load, so the level time starts from zero together
            // with the music.
            if (!HaveAllBanksLoaded()) return;
            Init();
        }
        float deltaTime = _time.deltaTime;
        if (!_levelFinished) _playingTimeLevel += deltaTime;
        _sendEventTimer += deltaTime;
        if (_sendEventTimer > SendInterval)
        {
            // Set to zero rather than reduced by the interval, so the overshoot is dropped and the
            // gap between sends is slightly over a second.
            _sendEventTimer = 0f;
            UpdateSoundParameters();
        }
    }

    protected override void OnDestroy()
    {
        // Subscribing happens only in Init, so before that the delegates are null and there is
        // nothing to take off the bus.
        if (_signalBus is null || !_isInitialized) return;
        _signalBus.Unsubscribe(_onGameSession!);
        _signalBus.Unsubscribe(_onGameRecorderService!);
        _signalBus.Unsubscribe(_onWinLevel!);
        _signalBus.Unsubscribe(_onLevelState!);
    }

    private void Init()
    {
        var emitter = eventEmitter;
        // Undoes the disabling in Awake, before Play is called.
        if (emitter is not null) emitter.enabled = true;
        SubscribeToEvents();
        emitter?.Play();
        _isInitialized = true;
    }

    private void SubscribeToEvents()
    {
        if (_signalBus is null) return;
        _onGameSession = OnGameSessionEventReceived;
        _onGameRecorderService = OnGameRecorderServiceEventReceived;
        _onWinLevel = OnWinLevelEventReceived;
        _onLevelState = OnLevelStateEventReceived;
        _signalBus.Subscribe(_onGameSession);
        _signalBus.Subscribe(_onGameRecorderService);
        _signalBus.Subscribe(_onWinLevel);
        _signalBus.Subscribe(_onLevelState);
    }

    private bool HaveAllBanksLoaded() => _audio?.system is { isDisposed: false } system && system.HaveAllBanksLoaded();

    private void UpdateSoundParameters()
    {
        var emitter = eventEmitter;
        // Without an emitter the fields are still kept up to date, but nothing is sent.
        if (emitter is null) return;
        emitter.SetParameter(_soundtrackLayerId, _currentSoundtrackLayer);
        emitter.SetParameter(_playingTimeLevelId, _playingTimeLevel);
        emitter.SetParameter(_loopSpeedId, _currentLoopSpeed);
    }

    private void OnGameSessionEventReceived(GameSessionEvent signal)
    {
        if (signal.type != GameSessionEvent.Type.CurrentLevelChanged) return;
        // The signal says only that the level changed; the layer is asked of the session.
        _currentSoundtrackLayer = _gameSession.GetCurrentSoundtrack();
        _playingTimeLevel = 0f;
        UpdateSoundParameters();
    }

    /// <summary>
    /// Halves round to the even number: a speed of 1.5 becomes 2 and 0.5 becomes 0, before the
    /// direction gives the sign.
    /// </summary>
    private void OnGameRecorderServiceEventReceived(GameRecorderServiceEvent signal)
    {
        if (signal.type != GameRecorderServiceEvent.Type.SpeedChange) return;
        // speed 2 rewinding is -2; a paused replay is 0
        _currentLoopSpeed = (int)MathF.Round(signal.speed, MidpointRounding.ToEven) * signal.direction;
        UpdateSoundParameters();
    }

    private void OnWinLevelEventReceived(WinLevelEvent signal)
    {
        // Not sent at once: the next timed send carries the 0, which then stays because Update
        // stops counting while _levelFinished is set.
        _playingTimeLevel = 0f;
        _levelFinished = true;
    }

    private void OnLevelStateEventReceived(LevelStateEvent signal)
    {
        // Counting resumes when a level enters Init, whether it is a new level or the same one
        // again.
        if (signal.type == LevelState.State.Init) _levelFinished = false;
    }
}
