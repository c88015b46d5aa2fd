using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Game.Ui.Level;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>The overlay of the menu screens: a home button (and the volume slider of the level menus), over the screen's own document.</summary>
public sealed class MenuOverlayUi : BaseUiDocumentBehaviour, IParentUi
{
    [Inject] private FrameTasks _tasks = null!;

    [SceneData] private string _additionalClass = "";

    [Inject(optional = true)] private ILevelUiPresenter? _presenter = null;

    public ILevelUiPresenter presenter => _presenter ?? throw new InvalidOperationException("No level UI presenter is bound");

    protected override void DocumentStarted(bool isLiveReload)
    {
        if (isLiveReload) SetUp();
        else SetUpNextFrame().Forget(log);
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
        Q<Button>("HomeButton")!.clicked += () => MenuButtons.Present(_presenter, log, "home", p => p.GotoHome());
        ResetUi();
    }

    public void ResetUi()
    {
    }
}
