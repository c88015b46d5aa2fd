using Game.Session;
using Engine.Composition;
using Engine.Ui;
using Game.Ui.Level;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>The credits; ten clicks on the logo unlock every level.</summary>
public sealed class CreditsUi : BaseUiDocumentBehaviour
{
    private const int _unlockClicks = 10;
    private int _counter;

    [Inject] private GameSession _gameSession = null!;
    // the level UI presenter may be missing from a game composed without it; its commands then only warn
    [Inject(optional = true)] private ILevelUiPresenter? _uiPresenter = null;

    public int counter => _counter;

    protected override void DocumentStarted(bool isLiveReload)
    {
        Q<Button>("HomeButton")!.clicked += () => MenuButtons.Present(_uiPresenter, log, "home", p => p.GotoHome());
        Q("Logo")!.RegisterCallback<ClickEvent>(_ => OnLogoClicked());
    }

    private void OnLogoClicked()
    {
        if (_counter++ != _unlockClicks - 1) return;
        log.Info("Unlock all levels");
        _gameSession.MarkAllLevelsFinished();
    }
}
