using Game.Common;
using Game.Level;
using Engine.Composition;
using Engine.Tasks;
using Engine.Ui;
using Game.Ui.Level;
using Kestrelworks.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Ui;

/// <summary>The end of the game: thanks, feedback, the join-us link, then on to the credits.</summary>
public sealed class FinishUi : BaseUiDocumentBehaviour
{
    [Inject] private GameSceneService _gameSceneService = null!;
    // the level UI presenter may be missing from a game composed without it; its commands then only warn
    [Inject(optional = true)] private ILevelUiPresenter? _uiPresenter = null;

    protected override void DocumentStarted(bool isLiveReload)
    {
        Q<Button>("NextButton")!.clicked += () => _gameSceneService.StartNextLevelTransition().Forget(log);
        Q<Button>("ShareFeedbackButton")!.clicked += () => MenuButtons.Present(_uiPresenter, log, "feedback", p => p.OpenSocialNetwork("feedback"));
        MenuButtons.ButtonInside(Q("JoinUsButton")!)!.clicked += () => MenuButtons.Present(_uiPresenter, log, "join us", p => p.OpenSocialNetwork("linktree"));
        var thanks = Q<TextElementTranslated>("ThanksDescription")!;
        thanks.translationKey = CommonHelper.isDemo ? "This is the end demo" : "This is the end";
    }
}
