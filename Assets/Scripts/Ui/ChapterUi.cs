/*
 * Fills the chapter screen from the session's current level and starts a timed wait for the next
 * screen. DocumentStarted hands that wait the token of _tokenSource, and a tap on MainContainer
 * reaches it only by cancelling this token in Skip. The source lives as long as the component and
 * is disposed with it.
 */
using Game.Level;
using Game.Session;
using System.Globalization;
using Engine.Composition;
using Engine.Tasks;
using Engine.Ui;
using Kestrelworks.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Ui;

/// <summary>The chapter screen: the chapter's number and name for a few seconds, or until the player taps.</summary>
public sealed class ChapterUi : BaseUiDocumentBehaviour
{
    private float _waitDelay = 4f;
    private LocalizeElement? _chapterNumberLocalize;
    private readonly CancellationTokenSource _tokenSource = new();

    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private FrameTasks _tasks = null!;
    [Inject] private GameSession _gameSession = null!;
    [Inject] private Engine.Localization.LocalizationManager _localization = null!;

    protected override void DocumentStarted(bool isLiveReload)
    {
        Q("MainContainer")!.RegisterCallback<ClickEvent>(_ => Skip());
        // The LocalizeElement is optional, and without one the number is not set; MainContainer
        // and ChapterTitle are required.
        _chapterNumberLocalize ??= GetComponent<LocalizeElement>();
        _chapterNumberLocalize?.SetParameterValue("number", _gameSession.CurrentLevelChapterNumber().ToString(CultureInfo.InvariantCulture), true);
        Q<TextElement>("ChapterTitle")!.text = ChapterNames.Display(_gameSession.CurrentLevelChapter(), _localization);
        MenuWait.ThenNextScreen(this, _tasks, _waitDelay, _tokenSource.Token, _gameSceneService).Forget(log);
    }

    private void Skip()
    {
        // During a transition the screen is already being left, so a tap does nothing.
        if (_gameSceneService.inTransition) return;
        _tokenSource.Cancel();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tokenSource.Dispose();
    }
}
