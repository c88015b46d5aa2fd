using System.Runtime.CompilerServices;
using Game.Level;
using Game.Recorder;

namespace Game.Tests.UiLevel;

/// <summary>A level the player leaves is let go: nothing of its scene outlives it (a leak kept each one for good).</summary>
public class LevelReloadMemoryTests
{
    [Fact]
    public void A_level_restarted_by_its_reset_button_leaves_nothing_of_the_last_attempt_alive()
    {
        using var hud = HudHost.OpenLevel("MoonLevel01");
        hud.RunToState(LevelState.State.UserPlaying);
        var (level, ball) = Watch(hud);

        for (int attempt = 0; attempt < 2; attempt++)
        {
            var before = hud.Game.Find<LevelState>();
            hud.Click("ThrowBallButton");
            hud.RunFrames(30);
            hud.Click("ResetButton");
            hud.Game.RunUntil(() => Current(hud) is { } next && next != before && next.currentState == LevelState.State.UserPlaying, 900, "the next attempt");
        }
        hud.RunFrames(5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(level.IsAlive, "the first attempt's level state is still held");
        Assert.False(ball.IsAlive, "the first attempt's ball recorder is still held");
    }

    // none while the level's scene is being swapped
    private static LevelState? Current(HudHost hud) => hud.Game.Runtime.scenes.FindComponent<LevelState>(includeInactive: true);

    // Outside the test's frame, so no local keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference level, WeakReference ball) Watch(HudHost hud) =>
        (new WeakReference(hud.Game.Find<LevelState>()), new WeakReference(hud.Game.Find<BallRecordAndReplay>()));
}
