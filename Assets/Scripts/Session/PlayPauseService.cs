using Engine.Composition;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Game.Camera;
using Game.Installers;
using Game.Level;
using Game.Puzzle;
using Kestrelworks.Animation;

namespace Game.Session;

/// <summary>
/// The game's pause: allowed only while the player plays and no cinematic runs; freezes the physics and tells the
/// others through <see cref="PauseGameEvent"/>. Keeps a game clock that stands still while paused.
/// </summary>
public sealed class PlayPauseService : Component
{
    [Inject] private FrameTasks _tasks = null!;
    [Inject] private InputState _input = null!;

    private bool _canPauseGame;
    [Inject] private CinematicService _cinematicService = null!;
    [Inject] private CurrentLevelService _currentLevelService = null!;
    private SimulationMode _initialSimulationMode = SimulationMode.Automatic;
    private bool _pause;
    [Inject] private SignalBus _signalBus = null!;
    private float _time;
    [Inject] private PhysicsModule _physics = null!;
    [Inject] private Time _clock = null!;

    // From the moment a transition starts hiding the screen until the next level hands itself over, the level the
    // current-level service still serves is no longer played, whatever state it was left in.
    private bool _levelLeft;

    public bool pause
    {
        get => _pause;
        set
        {
            if (value == _pause) return;
            // A pause asked outside play is ignored.
            if (value && !_canPauseGame) return;
            _pause = value;
            _physics.simulationMode = value ? SimulationMode.Manual : _initialSimulationMode;
            _signalBus.Fire(PauseGameEvent.Of(value ? PauseGameEvent.Type.StartPause : PauseGameEvent.Type.EndPause));
        }
    }

    public bool canPauseGame
    {
        get => _canPauseGame;
        private set
        {
            if (value == _canPauseGame) return;
            _canPauseGame = value;
            _signalBus.Fire(PauseGameEvent.Of(value ? PauseGameEvent.Type.CanPause : PauseGameEvent.Type.CanNotPause));
        }
    }

    /// <summary>Seconds of frame time that ran while not paused.</summary>
    public float time => _time;

    // The earliest moment the component knows its runtime: the mode found then is the one a pause gives back.
    protected override void Awake() => _initialSimulationMode = _physics.simulationMode;

    protected override void Start()
    {
        _signalBus.Subscribe<LevelStateEvent>(UpdateStates, destroyCancellationToken);
        _signalBus.Subscribe<CinematicEvent>(UpdateStates, destroyCancellationToken);
        _signalBus.Subscribe<TriggerEvent>(OnTriggerEvent, destroyCancellationToken);
        _signalBus.Subscribe<CameraEvent>(OnCameraEvent, destroyCancellationToken);
        _signalBus.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransitionAnimatorEvent, destroyCancellationToken);
        _signalBus.Subscribe<LevelDependenciesChangedEvent>(OnLevelDependenciesChanged, destroyCancellationToken);
    }

    protected override void Update()
    {
        if (!_pause) _time += _clock.deltaTime;
        var input = _input;
        if ((input.GetKeyUp(Key.P) || input.GetMouseButtonUp(MouseButton.Right)) && input.touchCount == 0) TogglePause();
    }

    /// <summary>Development command "Toggle pause".</summary>
    public void TogglePause() => pause = !pause;

    /// <summary>Completes once the game clock has run more than <paramref name="delay"/> seconds; paused time does not count.</summary>
    public async Task Delay(float delay, CancellationToken cancellationToken = default)
    {
        float end = _time + delay;
        while (_time <= end) await _tasks.NextFrame(cancellationToken);
    }

    // Every level state or cinematic change ends a pause, and pausing is allowed only while the player plays.
    private void UpdateStates()
    {
        var state = _currentLevelService.currentState;
        canPauseGame = !_levelLeft && !_cinematicService.cinematicInProgress && state is LevelState.State.UserPlaying or LevelState.State.BallMoving;
        pause = false;
    }

    // Leaving the screen (home, the level selection, the next level, a restart) ends the play: no pause is
    // allowed on the way out nor on the menus, and a pause that runs ends so the physics steps again.
    private void OnSceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent e)
    {
        if (e.type != SceneTransitionAnimatorEvent.Type.StartHideScene) return;
        _levelLeft = true;
        UpdateStates();
    }

    private void OnLevelDependenciesChanged() => _levelLeft = false;

    private void OnTriggerEvent(TriggerEvent e)
    {
        if (e.type == TriggerEvent.Type.Triggered) pause = false;
    }

    private void OnCameraEvent()
    {
        if (_canPauseGame) pause = true;
    }
}
