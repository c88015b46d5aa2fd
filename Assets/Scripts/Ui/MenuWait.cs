using Game.Level;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Ui;

/// <summary>The wait of the chapter screen and the medal gate: a delay that a tap cuts short, then the next screen.</summary>
internal static class MenuWait
{
    public static async Task ThenNextScreen(Component screen, FrameTasks tasks, float seconds, CancellationToken skip, GameSceneService scenes)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(skip, screen.destroyCancellationToken);
        try
        {
            await tasks.Delay(seconds, ignoreTimeScale: false, linked.Token);
        }
        catch (OperationCanceledException) when (!screen.destroyCancellationToken.IsCancellationRequested)
        {
            // a tap ends the wait early
        }
        if (screen.isDestroyed) return;
        await scenes.StartNextLevelTransition();
    }
}
