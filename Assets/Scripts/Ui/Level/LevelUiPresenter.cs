/*
 * Turns the HUD's questions and commands into calls on the game's services, mostly one call per
 * method. The level's state arrives by signal instead: `Initialize` subscribes, the handler keeps
 * the sender, and `UserIsPlaying` and `LevelIsInitializing` read from it until `Dispose` ends the
 * subscription. Menu navigation goes through `Redirect`, which records the destination in the
 * session before starting the transition.
 */
using Engine.Application;
using Engine.Composition;
using Engine.Core;
using Engine.Localization;
using Engine.Scenes;
using Engine.Tasks;
using Game.Audio;
using Game.Ball;
using Game.Camera;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Session;
using Game.Settings;

namespace Game.Ui.Level;

/// <summary>
/// What the level HUD, its popups and the menus ask of the game and the commands they give it. Screens see it as
/// <see cref="ILevelUiPresenter"/> and hold no other reference to the game; the only state it keeps is the level
/// state machine that last reported a state.
/// </summary>
public sealed class LevelUiPresenter : ILevelUiPresenter, IInitializable, IDisposable
{
    public const string MasterVolumeId = "MasterVolume";
    public const string BallTag = "Ball";

    private readonly CameraService _cameraService;
    private readonly CinematicService _cinematicService;
    /// <summary>
    /// Null until the first `LevelStateEvent`. It holds the state machine rather than a copy of the
    /// state, so readers see its state at the time they ask.
    /// </summary>
    private LevelState? _currentLevelState;
    private readonly GameRecorderService _gameRecorderService;
    private readonly GameSceneService _gameSceneService;
    private readonly GameSession _gameSession;
    private readonly CurrentLevelService _levelService;
    private readonly LevelsSettings _levelsSettings;
    /// <summary>
    /// May stay null; that only matters when a volume is read or set, where `MasterVolume` throws.
    /// </summary>
    [Inject(id = MasterVolumeId)] private IVolumeController? _masterVolumeController;
    private readonly PlayPauseService _playPauseService;
    private readonly SignalBus _signalBus;
    private readonly LocalizationManager _localization;
    private readonly SceneManager _scenes;
    private readonly AppInfo _app;
    private readonly Log _log;

    public LevelUiPresenter(
        CameraService cameraService, CinematicService cinematicService, GameRecorderService gameRecorderService,
        GameSceneService gameSceneService, GameSession gameSession, CurrentLevelService levelService, LevelsSettings levelsSettings,
        PlayPauseService playPauseService, SignalBus signalBus, LocalizationManager localization, SceneManager scenes, AppInfo app, Log log,
        IVolumeController? masterVolumeController = null)
    {
        _cameraService = cameraService;
        _cinematicService = cinematicService;
        _gameRecorderService = gameRecorderService;
        _gameSceneService = gameSceneService;
        _gameSession = gameSession;
        _levelService = levelService;
        _levelsSettings = levelsSettings;
        _playPauseService = playPauseService;
        _signalBus = signalBus;
        _localization = localization;
        _scenes = scenes;
        _app = app;
        _log = log;
        // the composition fills the field by its id once the object is made; tests hand it over here
        _masterVolumeController = masterVolumeController;
    }

    public void Initialize() => _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEventReceived);

    /// <summary>
    /// Takes the same method as `Initialize`, since delegates with equal target and method count as
    /// the same handler.
    /// </summary>
    public void Dispose() => _signalBus.TryUnsubscribe<LevelStateEvent>(OnLevelStateEventReceived);

    // Kept after the level is unloaded, until the next level reports.
    private void OnLevelStateEventReceived(LevelStateEvent e) => _currentLevelState = e.sender;

    public bool CurrentLevelIsValid() => _gameSession.CurrentLevelIsValid();

    public bool ScoreIsDisabled() => _gameSession.scoreIsDisabled;

    /// <summary>
    /// Callers in this class check `CurrentLevelIsValid` before they read a member of the result.
    /// </summary>
    public LevelSettings CurrentLevelSettings() => _gameSession.currentLevelSettings;

    public int? CurrentScore() => _levelService.currentScore;

    public LevelMedal CurrentMedal() => _levelService.currentMedal;

    public void ResetLevel()
    {
        // A reset is ignored while a cinematic runs. `NextLevel` has no such check, as the HUD
        // calls it itself at the end of a win's cinematic.
        if (_cinematicService.cinematicInProgress) return;
        _levelService.ResetLevel();
    }

    public void NextLevel() => _levelService.NextLevel();

    public void QuitGame() => _app.Quit();

    /// <summary>
    /// The screens count in percent and the controller in fractions: a volume of 0.5 is shown as
    /// 50, and setting 75 stores 0.75.
    /// </summary>
    public float GetAudioVolume() => MasterVolume.GetVolume() * 100f;

    public void SetAudioVolume(float newAudioVolume) => MasterVolume.SetVolume(newAudioVolume / 100f);

    public void GotoHome() => Redirect(RedirectAction.Home);

    public void GotoChooseLevel() => Redirect(RedirectAction.ChooseLevel);

    public void GotoCredits() => Redirect(RedirectAction.Credits);

    /// <summary>
    /// The pattern does not match null, so the answer is false before any level has reported.
    /// </summary>
    public bool UserIsPlaying() => _currentLevelState is { currentState: LevelState.State.UserPlaying };

    /// <summary>
    /// A level that has not reported yet counts as initializing. Before the first event this is
    /// therefore true while `UserIsPlaying` is false.
    /// </summary>
    public bool LevelIsInitializing() =>
        _currentLevelState is null || _currentLevelState.currentState is LevelState.State.Init or LevelState.State.BallEntry;

    public void ReplayRewind() => _gameRecorderService.IncreaseRewindSpeed();

    public void ReplayTogglePlay() => _gameRecorderService.TogglePlayPause();

    public void ReplayFastForward() => _gameRecorderService.IncreaseForwardSpeed();

    public void ThrowBall()
    {
        // The ball is looked up on each click, so no reference to an earlier level's ball is kept.
        // Without a tagged ball, or without a `BallImpulse` on it, the click does nothing.
        var ball = _scenes.FindWithTag(BallTag);
        ball?.GetComponent<BallImpulse>()?.UserThrowBall(false);
    }

    /// <summary>
    /// The validity check comes first so that the settings' id is read only when there is a level;
    /// otherwise the text is empty.
    /// </summary>
    public string CurrentLevelCounterDisplay() =>
        CurrentLevelIsValid() ? _levelsSettings.GetLevelCounterDisplay(CurrentLevelSettings().id, _localization) : "";

    public string CurrentLevelTitleDisplay() =>
        CurrentLevelIsValid() ? _levelsSettings.GetLevelTitleDisplay(CurrentLevelSettings().id, _localization) : "";

    public void OpenSocialNetwork(string socialNetwork) => _app.OpenUrl(SocialNetworkLinks.LinkOf(socialNetwork));

    public void TogglePauseGame()
    {
        // While pausing is not allowed the call changes nothing, which also means it cannot
        // resume. The HUD's button is not touched here: it follows the `PauseGameEvent` signals.
        if (!_playPauseService.canPauseGame) return;
        _playPauseService.pause = !_playPauseService.pause;
    }

    public void ResetCamera() => _cameraService.ResetCamera();

    /// <summary>
    /// Falls back to `None` without a valid level, so callers need no check of their own.
    /// </summary>
    public CinematicMode GetCinematicMode() => CurrentLevelIsValid() ? CurrentLevelSettings().cinematicMode : CinematicMode.None;

    public bool IsCinematicInProgress() => _cinematicService.cinematicInProgress;

    /// <summary>
    /// Throws only on use, so a presenter made without a volume controller still serves everything
    /// except the two volume methods.
    /// </summary>
    private IVolumeController MasterVolume =>
        _masterVolumeController ?? throw new InvalidOperationException("No master volume is bound under the id " + MasterVolumeId);

    // The session reads the redirection when the transition asks it for the next scenes, so it is written first.
    private void Redirect(RedirectAction action)
    {
        _gameSession.redirectAction = action;
        _gameSceneService.StartNextLevelTransition().Forget(_log);
    }
}
