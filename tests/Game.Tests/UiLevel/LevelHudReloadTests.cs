/*
 * Edits the HUD's UXML in the host's asset directory, has the asset store look for changes and
 * then drives the new root by state, signal and click. The subscriber count taken before the edit
 * is the measure for listeners doubled by the reload.
 */
using Engine.Ui;
using Game.Level;
using Game.Session;

namespace Game.Tests.UiLevel;

public class LevelHudReloadTests
{
    [Fact]
    public void A_reloaded_document_gets_its_buttons_and_classes_again_without_a_second_set_of_listeners()
    {
        using var hud = HudHost.Scripted();
        var oldRoot = hud.Root;
        int listeners = hud.Game.Signals.SubscriberCount<LevelStateEvent>();
        var file = Path.Combine(TempAssetsOf(hud), "Ui", "Level", "LevelUi.uxml");
        File.WriteAllText(file, File.ReadAllText(file).Replace("<UiDocument>", "<UiDocument><!-- edited -->", StringComparison.Ordinal));
        // The write time is pushed five seconds ahead, so it differs from the old one however soon
        // the edit follows.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));

        hud.Game.Invoke(() => hud.Game.Runtime.Module<UiModule>().assets.CheckForChanges());
        hud.RunFrames(3);

        Assert.NotSame(oldRoot, hud.Root);
        Assert.Equal(listeners, hud.Game.Signals.SubscriberCount<LevelStateEvent>());
        hud.Enter(LevelState.State.BallMoving);
        Assert.True(hud.Has("ThrowBallButton", "clicked"));
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.CanPause));
        hud.Click("PauseGameButton");
        // One command for one click also rules out a button bound twice.
        Assert.Equal(["TogglePauseGame"], hud.Presenter.commands);
        Assert.Equal(10, hud.Root.Q(null, Game.Ui.Level.LevelScoreUi.ItemContainerClass)!.childCount);
    }

    private static string TempAssetsOf(HudHost hud) => hud.Game.Runtime.content.directory;
}
