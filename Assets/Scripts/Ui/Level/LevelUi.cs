/*
 * Keeps the level HUD in step with the game and passes its clicks on to the presenter. On the
 * first start `InitAllUis` waits a frame, subscribes to the signals, initialises the sub-screens,
 * wires the buttons and resets everything. From then on the signal handlers drive it: each maps an
 * event's type to calls on a sub-screen or to a class on a button. A live reload keeps the
 * subscriptions but drops the cached elements before the same wiring runs again. Waits are started
 * without being awaited by the handlers and are tied to the component's destruction.
 */
using System.Runtime.CompilerServices;
using Engine.Composition;
using Engine.Tasks;
using Engine.Ui;
using Game.Camera;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;
using Game.Session;
using Kestrelworks.Animation;
using Kestrelworks.Common;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>
/// The level HUD: owns the document shown over every level, starts its sub-screens, turns the game's signals into
/// classes on the document's elements and forwards the clicks to the presenter. It never changes the game itself.
/// </summary>
public class LevelUi : BaseUiDocumentBehaviour, IParentUi
{
    [Inject] private FrameTasks _tasks = null!;

    private const string _nextLevelButtonVisibleClass = "next-level-button--visible";
    private const string _clickedClass = "clicked";
    /// <summary>
    /// Frames between a reset with a valid level and the `Ready` event that `ReadyNotice` fires.
    /// </summary>
    private const int _readyNoticeFrames = 2;
    private const float _hoverWorkaroundDelay = 0.255f;

    /// <summary>
    /// Filled by the properties below on first use. These are components on the node, so a live
    /// reload keeps them and only makes them forget their own elements.
    /// </summary>
    private LevelLetterboxing? _letterboxingUi;
    private LevelMenuUi? _menuUi;
    private LevelReplayMenuUi? _replayMenuUi;
    private LevelScoreUi? _scoreUi;
    private LevelToolbarUi? _toolbarUi;
    private LevelVolumeUi? _volumeUi;
    private LevelWinPopup? _winPopup;

    /// <summary>
    /// Elements found in the document and cached on first use. A live reload must null them in
    /// `ForgetElements`, or the code would go on changing elements of the old document; a new
    /// cached element needs its line there too.
    /// </summary>
    private Button? _nextLevelButton;
    private Button? _throwBallButton;
    private TextElement? _levelCounter;
    private TextElement? _levelTitle;

    [Inject] private SignalBus _signalBus = null!;
    [Inject] private ILevelUiPresenter _presenter = null!;

    public ILevelUiPresenter presenter => _presenter;

    /// <summary>
    /// True from `StartHideScene` until `SceneHidden`; nothing else here changes it.
    /// </summary>
    public bool sceneIsHiding { get; private set; }

    /// <summary>
    /// A missing component shows up as an exception naming its kind at the first access, not as a
    /// null reference later on.
    /// </summary>
    public LevelScoreUi scoreUi => this.InitComponentProperty(ref _scoreUi) ?? throw MissingSubScreen(nameof(LevelScoreUi));

    private LevelLetterboxing letterboxingUi => this.InitComponentProperty(ref _letterboxingUi) ?? throw MissingSubScreen(nameof(LevelLetterboxing));
    private LevelMenuUi menuUi => this.InitComponentProperty(ref _menuUi) ?? throw MissingSubScreen(nameof(LevelMenuUi));
    private LevelReplayMenuUi replayMenuUi => this.InitComponentProperty(ref _replayMenuUi) ?? throw MissingSubScreen(nameof(LevelReplayMenuUi));
    private LevelToolbarUi toolbarUi => this.InitComponentProperty(ref _toolbarUi) ?? throw MissingSubScreen(nameof(LevelToolbarUi));
    private LevelVolumeUi volumeUi => this.InitComponentProperty(ref _volumeUi) ?? throw MissingSubScreen(nameof(LevelVolumeUi));
    private LevelWinPopup winPopup => this.InitComponentProperty(ref _winPopup) ?? throw MissingSubScreen(nameof(LevelWinPopup));

    private Button nextLevelButton => Required(CacheQ("NextLevelButton", ref _nextLevelButton), "NextLevelButton");
    private Button throwBallButton => Required(CacheQ("ThrowBallButton", ref _throwBallButton), "ThrowBallButton");
    private TextElement levelCounter => Required(CacheQ("LevelCounter", ref _levelCounter), "LevelCounter");
    private TextElement levelTitle => Required(CacheQ("LevelTitle", ref _levelTitle), "LevelTitle");

    protected override void DocumentStarted(bool isLiveReload) => InitAllUis(isLiveReload).Forget(log);

    public async Task InitAllUis(bool isLiveReload)
    {
        // Only the first start subscribes. A live reload runs on the same component, whose
        // subscriptions still stand, so subscribing again would handle each signal twice.
        if (!isLiveReload)
        {
            // the sub-screens on this node start in the same frame; they are all started one frame later
            await _tasks.NextFrame(destroyCancellationToken);
            Subscribe();
        }
        else
        {
            ForgetElements();
        }

        // Comes after `ForgetElements`, so that on a live reload the sub-screens attach their
        // handlers to the new elements. Handlers add up: attached twice to one pause button, a
        // single click would pause and resume at once.
        menuUi.Init();
        volumeUi.Init();
        winPopup.Init();
        replayMenuUi.Init();
        toolbarUi.Init();
        letterboxingUi.Init();

        throwBallButton.clicked += () => presenter.ThrowBall();
        Required(Q<Button>("ResetButton"), "ResetButton").clicked += () => presenter.ResetLevel();
        nextLevelButton.clicked += () => presenter.NextLevel();

        UpdateLevelTexts();
        // Must precede the bars' state set below, because the reset also resets the letterboxing
        // and would otherwise undo it.
        ResetUi();
        // The first level shown after a menu starts this document once its show has begun: the bars take the
        // cinematic's state as it is then, as a later show would set it.
        letterboxingUi.SetVisible(presenter.IsCinematicInProgress(), animate: false, withDelay: false).Forget(log);
    }

    /// <summary>Every sub-screen cleared, buttons back to the start of an attempt, the score bar rebuilt for the level.</summary>
    public void ResetUi()
    {
        winPopup.ResetUi();
        replayMenuUi.ResetUi();
        volumeUi.ResetUi();
        menuUi.ResetUi();
        toolbarUi.ResetUi();
        letterboxingUi.ResetUi();

        nextLevelButton.RemoveFromClassList(_nextLevelButtonVisibleClass);
        throwBallButton.RemoveFromClassList(_clickedClass);

        // Without a valid level the method stops here: the score bar stays as it was, no hover fix
        // is sent and no `Ready` event follows.
        if (!presenter.CurrentLevelIsValid()) return;

        scoreUi.ResetUi();
        SendHoverWorkaround();
        // Repeats the fix sent just above once the delay has passed. Neither this wait nor the
        // notice below is cancelled by another reset, so each reset brings its own.
        DelayedHoverWorkaround().Forget(log);
        ReadyNotice().Forget(log);
    }

    private void Subscribe()
    {
        // The token ties each subscription to the component's life, so there is no matching
        // unsubscribe method.
        _signalBus.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransitionEvent, destroyCancellationToken);
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
        _signalBus.Subscribe<WinLevelEvent>(OnWinLevelEvent, destroyCancellationToken);
        _signalBus.Subscribe<CinematicEvent>(OnCinematicEvent, destroyCancellationToken);
        _signalBus.Subscribe<GameRecorderServiceEvent>(OnGameRecorderServiceEvent, destroyCancellationToken);
        _signalBus.Subscribe<TriggerEvent>(OnTriggerEvent, destroyCancellationToken);
        _signalBus.Subscribe<EnergyFxAnimatorEvent>(OnEnergyFxAnimatorEvent, destroyCancellationToken);
        _signalBus.Subscribe<PauseGameEvent>(OnPauseGameEvent, destroyCancellationToken);
        _signalBus.Subscribe<CameraEvent>(OnCameraEvent, destroyCancellationToken);
    }

    private void ForgetElements()
    {
        _nextLevelButton = null;
        _throwBallButton = null;
        _levelCounter = null;
        _levelTitle = null;
        menuUi.ForgetElements();
        volumeUi.ForgetElements();
        winPopup.ForgetElements();
        replayMenuUi.ForgetElements();
        toolbarUi.ForgetElements();
        letterboxingUi.ForgetElements();
        scoreUi.ForgetElements();
    }

    private void UpdateLevelTexts()
    {
        // Both texts are empty strings while no level is valid, so this may run before a level is
        // loaded.
        levelCounter.text = presenter.CurrentLevelCounterDisplay();
        levelTitle.text = presenter.CurrentLevelTitleDisplay();
    }

    private void OnSceneTransitionEvent(SceneTransitionAnimatorEvent e)
    {
        switch (e.type)
        {
            case SceneTransitionAnimatorEvent.Type.StartHideScene:
                sceneIsHiding = true;
                break;
            case SceneTransitionAnimatorEvent.Type.SceneHidden:
                // The texts change while the scene is hidden, so the old level's name is not seen
                // turning into the new one.
                sceneIsHiding = false;
                UpdateLevelTexts();
                break;
            case SceneTransitionAnimatorEvent.Type.StartShowScene:
                letterboxingUi.SetVisible(presenter.IsCinematicInProgress(), animate: false, withDelay: false).Forget(log);
                break;
        }
        // Stands outside the switch, so it runs for every transition event, including types with
        // no case above. It sets the score without animation.
        if (presenter.CurrentLevelIsValid()) scoreUi.UpdateScore(animate: false);
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        // States without a case leave the HUD as it is. `Init` starts a new attempt and so goes
        // through the full reset, which also leads to a new `Ready` event.
        switch (e.type)
        {
            case LevelState.State.Init:
                ResetUi();
                break;
            case LevelState.State.BallMoving:
                // Stays on the button until the next `ResetUi` removes it.
                throwBallButton.AddToClassList(_clickedClass);
                scoreUi.UpdateScore(animate: true);
                break;
            case LevelState.State.Replay:
                scoreUi.UpdateScore(animate: false);
                break;
        }
    }

    private void OnWinLevelEvent(WinLevelEvent e) => winPopup.UpdateWinPopupMedals(e.levelMedal);

    private void OnCinematicEvent(CinematicEvent e)
    {
        switch (e.type)
        {
            case CinematicEvent.Type.StartCinematic:
                // The cinematic takes the screen: a menu left open would lead out of it.
                menuUi.ResetUi();
                volumeUi.ResetUi();
                break;
            case CinematicEvent.Type.StopCinematic:
                letterboxingUi.Hide(animate: true, withDelay: true).Forget(log);
                break;
            // A win takes one of two paths: with a cinematic the game moves on by itself, without
            // one the popup plays and the next-level button appears for the player to click.
            case CinematicEvent.Type.WinStartCinematic:
                StarCinematicAndGotoNextLevel().Forget(log);
                break;
            case CinematicEvent.Type.WinNoCinematic:
                AnimateWinElements().Forget(log);
                break;
        }
    }

    private void OnGameRecorderServiceEvent(GameRecorderServiceEvent e)
    {
        switch (e.type)
        {
            // Both types carry the direction and speed that the label shows, so a replay's start
            // sets it just as a later change does.
            case GameRecorderServiceEvent.Type.StartReplay or GameRecorderServiceEvent.Type.SpeedChange:
                replayMenuUi.UpdateReplayMenuSpeedLabel(e.direction, e.speed);
                break;
            case GameRecorderServiceEvent.Type.StartPause:
                replayMenuUi.ReplayStartPause();
                break;
            case GameRecorderServiceEvent.Type.EndPause:
                replayMenuUi.ReplayEndPause();
                break;
        }
    }

    private void OnTriggerEvent(TriggerEvent e)
    {
        if (e.type == TriggerEvent.Type.UserInteractWithNoActionLeft) scoreUi.ScoreLabelDoPunchScale(scoreUi.scaleScoreNoMoreAction, withColor: true);
    }

    private void OnEnergyFxAnimatorEvent(EnergyFxAnimatorEvent e)
    {
        // The score is refreshed again here, once the energy animation has ended.
        if (e.type == EnergyFxAnimatorEvent.Type.EnergyAnimationEnd) scoreUi.UpdateScore(animate: true);
    }

    private void OnPauseGameEvent(PauseGameEvent e)
    {
        // State and visibility are separate classes on the same button, so neither pair of events
        // disturbs the other. `StartPause`, for example, adds "play" and leaves "visible" alone.
        switch (e.type)
        {
            case PauseGameEvent.Type.StartPause:
                toolbarUi.SetPauseButtonState(LevelToolbarUi.PauseButtonState.Play);
                break;
            case PauseGameEvent.Type.EndPause:
                toolbarUi.SetPauseButtonState(LevelToolbarUi.PauseButtonState.Pause);
                break;
            case PauseGameEvent.Type.CanPause:
                toolbarUi.SetPauseButtonVisible(true);
                break;
            case PauseGameEvent.Type.CanNotPause:
                toolbarUi.SetPauseButtonVisible(false);
                break;
        }
    }

    private void OnCameraEvent(CameraEvent e)
    {
        switch (e.type)
        {
            case CameraEvent.Type.ControlledByUser:
                toolbarUi.SetResetZoomButtonVisible(true);
                break;
            case CameraEvent.Type.DefaultState:
                toolbarUi.SetResetZoomButtonVisible(false);
                break;
        }
    }

    /// <summary>The popup after its wait, then the next-level button and the replay controls, then the popup leaves.</summary>
    // the win's steps and the hover fix come with every win: their state is pooled
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask AnimateWinElements()
    {
        // The button and the replay controls wait for this to finish, so they do not appear before
        // the popup has. Hiding the popup is awaited last and holds back neither of them.
        await winPopup.Show();
        nextLevelButton.AddToClassList(_nextLevelButtonVisibleClass);
        replayMenuUi.Show();
        DelayedHoverWorkaround().Forget(log);
        await winPopup.WaitAndHideWinPopup();
    }

    /// <summary>The bars come in, the level's own wait runs, then the game moves on by itself.</summary>
    private async Task StarCinematicAndGotoNextLevel()
    {
        await letterboxingUi.Show(animate: true, withDelay: true);
        // The settings are read only after the bars are in, and the wait follows the game's time
        // scale. Destroying the component cancels the wait, so `NextLevel` is then not called.
        await _tasks.Delay(presenter.CurrentLevelSettings().delayBeforeNextLevel, ignoreTimeScale: false, destroyCancellationToken);
        presenter.NextLevel();
    }

    private async Task ReadyNotice()
    {
        await _tasks.DelayFrames(_readyNoticeFrames, destroyCancellationToken);
        _signalBus.Fire(new LevelUiEvent(this, LevelUiEvent.Type.Ready));
    }

    // A tapped button keeps its hover style, since no pointer ever leaves it on a touch screen.
    private void SendHoverWorkaround()
    {
        SendPointerLeave(nextLevelButton);
        SendPointerLeave(throwBallButton);
    }

    /// <summary>
    /// A pooled `ValueTask` may be consumed only once, so each call's result goes to a single
    /// `Forget` and must not be stored or awaited again.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask DelayedHoverWorkaround()
    {
        await _tasks.Delay(_hoverWorkaroundDelay, ignoreTimeScale: false, destroyCancellationToken);
        SendHoverWorkaround();
    }

    private static void SendPointerLeave(VisualElement element)
    {
        // The event comes from a pool, and `using` hands it back when the method ends; it must not
        // be kept after `SendEvent`.
        using var leave = PointerLeaveEvent.GetPooled(element.worldBound.center);
        element.SendEvent(leave);
    }

    /// <summary>
    /// Turns a failed lookup into an exception with the element's name, so a renamed element in the
    /// document is reported where it is first used.
    /// </summary>
    private static T Required<T>(T? element, string name) where T : VisualElement =>
        element ?? throw new InvalidOperationException("LevelUi: the document has no element named \"" + name + "\"");

    private InvalidOperationException MissingSubScreen(string kind) => new("LevelUi on " + node.name + " has no " + kind + " on its node");
}
