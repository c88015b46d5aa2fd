using Game.Level;
using Game.Session;
using Engine.Composition;
using Engine.Tasks;
using Engine.Ui;
using Game.Ui.Level;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>The main menu: start or continue, level selection, credits, quit and the join-us link.</summary>
public sealed class MainMenuUi : BaseUiDocumentBehaviour
{
    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private GameSession _gameSession = null!;
    // the level UI presenter may be missing from a game composed without it; its commands then only warn
    [Inject(optional = true)] private ILevelUiPresenter? _uiPresenter = null;

    protected override void DocumentStarted(bool isLiveReload)
    {
        var start = Q<Button>("StartButton")!;
        var resume = Q<Button>("ContinueButton")!;
        var chooseLevel = Q<Button>("ChooseLevelButton")!;
        var credits = Q<Button>("CreditsButton")!;
        var quit = Q<Button>("QuitButton")!;
        var joinUs = MenuButtons.ButtonInside(Q("JoinUsButton")!)!;

        // start and continue lead the same way: the routing goes on to the mode choice
        start.clicked += GotoNextScreen;
        resume.clicked += GotoNextScreen;
        chooseLevel.clicked += () => MenuButtons.Present(_uiPresenter, log, "choose level", p => p.GotoChooseLevel());
        credits.clicked += () => MenuButtons.Present(_uiPresenter, log, "credits", p => p.GotoCredits());
        quit.clicked += () => MenuButtons.Present(_uiPresenter, log, "quit", p => p.QuitGame());
        joinUs.clicked += () => MenuButtons.Present(_uiPresenter, log, "join us", p => p.OpenSocialNetwork("linktree"));

        bool firstGame = _gameSession.IsFirstGame();
        start.SetDisplay(firstGame);
        resume.SetDisplay(!firstGame);
        chooseLevel.SetDisplay(!firstGame);
        credits.SetDisplay(!firstGame);
    }

    private void GotoNextScreen() => _gameSceneService.StartNextLevelTransition().Forget(log);
}
