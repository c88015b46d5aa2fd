using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Game.Ui.Level;
using Kestrelworks.Common;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>
/// The overlay of the menu screens, over the screen's own document: a home button and the master volume slider (the
/// level HUD's <see cref="LevelVolumeUi"/> on the same node, driving the presenter's volume).
/// </summary>
public sealed class MenuOverlayUi : BaseUiDocumentBehaviour, IParentUi
{
    [Inject] private FrameTasks _tasks = null!;

    [SceneData] private string _additionalClass = "";
    private LevelVolumeUi? _volumeUi;

    [Inject(optional = true)] private ILevelUiPresenter? _presenter = null;

    public ILevelUiPresenter presenter => _presenter ?? throw new InvalidOperationException("No level UI presenter is bound");

    private LevelVolumeUi volumeUi =>
        this.InitComponentProperty(ref _volumeUi) ?? throw new InvalidOperationException("The menu overlay on " + node.name + " has no volume slider (LevelVolumeUi) on its node");

    protected override void DocumentStarted(bool isLiveReload)
    {
        if (!isLiveReload)
        {
            SetUpNextFrame().Forget(log);
            return;
        }
        volumeUi.ForgetElements();
        SetUp();
    }

    private async Task SetUpNextFrame()
    {
        // the screen's own document starts first
        await _tasks.NextFrame(destroyCancellationToken);
        SetUp();
    }

    private void SetUp()
    {
        if (root == null) return;
        root.AddToClassList(_additionalClass);
        volumeUi.Init();
        Q<Button>("HomeButton")!.clicked += () => MenuButtons.Present(_presenter, log, "home", p => p.GotoHome());
        ResetUi();
    }

    public void ResetUi() => volumeUi.ResetUi();
}
