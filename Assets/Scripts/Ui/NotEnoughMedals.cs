/*
 * Starts a wait as soon as its document starts, and the wait's end asks the scene service for the
 * next screen. A click on the main container cancels the token, which ends the wait early.
 */
using Game.Level;
using Engine.Composition;
using Engine.Tasks;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>The medal gate: says the player lacks medals, then goes on to the level selection.</summary>
public sealed class NotEnoughMedals : BaseUiDocumentBehaviour
{
    private float _waitDelay = 4f;
    private readonly CancellationTokenSource _tokenSource = new();

    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private FrameTasks _tasks = null!;

    protected override void DocumentStarted(bool isLiveReload)
    {
        Q("MainContainer")!.RegisterCallback<ClickEvent>(_ => Skip());
        MenuWait.ThenNextScreen(this, _tasks, _waitDelay, _tokenSource.Token, _gameSceneService).Forget(log);
    }

    private void Skip()
    {
        // A click during a running transition is ignored and leaves the token uncancelled.
        if (_gameSceneService.inTransition) return;
        _tokenSource.Cancel();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tokenSource.Dispose();
    }
}
