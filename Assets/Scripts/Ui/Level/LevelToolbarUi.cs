using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>The HUD's toolbar: the pause button (shown while pausing is allowed) and the camera's reset-zoom button.</summary>
public sealed class LevelToolbarUi : ChildLevelUi
{
    public enum PauseButtonState
    {
        /// <summary>The game runs; the button offers to pause.</summary>
        Pause = 0,

        /// <summary>The game is paused; the button offers to resume.</summary>
        Play = 1,
    }

    private const string _visibleClass = "visible";
    private const string _playClass = "play";

    private Button? _pauseButton;
    private Button? _resetZoomButton;

    private Button pauseButton => Element("PauseGameButton", ref _pauseButton);

    private Button resetZoomButton => Element("ResetZoomButton", ref _resetZoomButton);

    public override void Init()
    {
        pauseButton.clicked += () => presenter.TogglePauseGame();
        resetZoomButton.clicked += () => presenter.ResetCamera();
    }

    public override void ResetUi()
    {
        SetPauseButtonVisible(false);
        SetPauseButtonState(PauseButtonState.Pause);
        SetResetZoomButtonVisible(false);
    }

    public override void ForgetElements()
    {
        _pauseButton = null;
        _resetZoomButton = null;
    }

    public void SetPauseButtonState(PauseButtonState state) => pauseButton.SetClass(_playClass, state == PauseButtonState.Play);

    public void SetPauseButtonVisible(bool visible) => pauseButton.SetClass(_visibleClass, visible);

    public void SetResetZoomButtonVisible(bool visible) => resetZoomButton.SetClass(_visibleClass, visible);
}
