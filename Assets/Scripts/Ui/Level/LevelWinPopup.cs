using System.Runtime.CompilerServices;
using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Game.Common;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>
/// The popup that celebrates a won level with its medal: shown after a wait, gone after another. A click on it cuts
/// short whichever of the two waits is running.
/// </summary>
public sealed class LevelWinPopup : ChildLevelUi
{
    [Inject] private FrameTasks _tasks = null!;

    private const string _winPopupVisibleClass = "win-popup--visible";
    private const string _winPopupHiddenMedalClass = "win-popup--medal-hidden";
    private const string _winPopupExitClass = "win-popup--exit";
    private const float _exitDuration = 1f;

    private static readonly List<string> _medalClasses = ["none", "bronze", "silver", "gold"];

    [SceneData] private float _delayBeforeShowWinPopup = 3f;
    [SceneData] private float _showWinPopupDuration = 3f;
    // A click cuts the running wait short; linked to the component's end, which stops the waits for good. One serves
    // every win until a click cancels it.
    private CancellationTokenSource? _cancellationTokenSource;
    private VisualElement? _winPopup;
    private EventCallback<ClickEvent>? _onClicked;

    private VisualElement winPopup => Element("WinPopup", ref _winPopup);

    public override void Init()
    {
        _onClicked ??= _ => _cancellationTokenSource?.Cancel();
        winPopup.RegisterCallback(_onClicked);
        _cancellationTokenSource ??= CancellationTokenSource.CreateLinkedTokenSource(destroyCancellationToken);
    }

    public override void ResetUi() => winPopup.RemoveFromClassList(_winPopupVisibleClass);

    public override void ForgetElements() => _winPopup = null;

    /// <summary>The medal part shows the run's medal where the level awards medals; elsewhere it is hidden.</summary>
    public void UpdateWinPopupMedals(LevelMedal levelMedal)
    {
        winPopup.RemoveFromClassList(_medalClasses);
        if (LevelAwardsMedals())
        {
            winPopup.RemoveFromClassList(_winPopupHiddenMedalClass);
            winPopup.AddToClassList(MedalClass(levelMedal));
        }
        else
        {
            winPopup.AddToClassList(_winPopupHiddenMedalClass);
        }
    }

    // the popup's steps come with every win: their state is pooled
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    public async ValueTask Show()
    {
        if (_cancellationTokenSource is null || !_cancellationTokenSource.TryReset())
        {
            _cancellationTokenSource?.Dispose();
            _cancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(destroyCancellationToken);
        }
        await Wait(_delayBeforeShowWinPopup, _cancellationTokenSource.Token);
        winPopup.AddToClassList(_winPopupVisibleClass);
    }

    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    public async ValueTask WaitAndHideWinPopup()
    {
        await Wait(_showWinPopupDuration, _cancellationTokenSource?.Token ?? destroyCancellationToken);
        winPopup.AddToClassList(_winPopupExitClass);
        // the exit transition plays out in full
        await _tasks.Delay(_exitDuration, ignoreTimeScale: false, destroyCancellationToken);
        winPopup.RemoveFromClassList(_winPopupExitClass);
        winPopup.RemoveFromClassList(_winPopupVisibleClass);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cancellationTokenSource?.Dispose();
    }

    public static string MedalClass(LevelMedal medal) => _medalClasses[(int)medal];

    private bool LevelAwardsMedals()
    {
        if (presenter.ScoreIsDisabled() || !presenter.CurrentLevelIsValid()) return false;
        var level = presenter.CurrentLevelSettings();
        return !level.NoMedalsAreEnabled();
    }

    // A click cancels the source: the wait ends early, without error. The component's end, which the source is
    // linked to, stops it for good.
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask Wait(float seconds, CancellationToken skip)
    {
        try
        {
            await _tasks.Delay(seconds, ignoreTimeScale: false, skip);
        }
        catch (OperationCanceledException) when (skip.IsCancellationRequested && !destroyCancellationToken.IsCancellationRequested)
        {
        }
    }
}
