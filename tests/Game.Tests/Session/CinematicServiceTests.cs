/*
 * Boots the whole game on a copied asset set whose first two levels carry chosen cinematic modes,
 * and checks which cinematic and pause events follow from showing, winning and leaving a level.
 * The modes have to be written before the boot; the event lists are subscribed on the main menu,
 * before the jump to MoonLevel01, so they also catch what the level fires as it appears. Tests
 * then fire a win or run the next transition and compare the lists with the services' state.
 */
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Session;

public class CinematicServiceTests
{
    /// <summary>
    /// The mode is stored as text under the entry's key, so each argument has to be spelled like a
    /// CinematicMode name.
    /// </summary>
    private static TempAssets GameWithModes(string level1Mode, string level2Mode) =>
        TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            TempAssets.Entry(levels, "MoonLevel01")["_cinematicMode"] = level1Mode;
            TempAssets.Entry(levels, "MoonLevel02")["_cinematicMode"] = level2Mode;
        });

    /// <summary>
    /// Subscribing before TestGotoLevel matters: a level in Cinematic mode fires StartCinematic
    /// while it is shown, and a later subscription would miss it.
    /// </summary>
    private static (GameHost host, List<CinematicEvent.Type> cinematic, List<PauseGameEvent.Type> pause) OnFirstLevel(TempAssets assets)
    {
        var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        var cinematic = new List<CinematicEvent.Type>();
        var pause = new List<PauseGameEvent.Type>();
        host.Signals.Subscribe<CinematicEvent>(e => cinematic.Add(e.type));
        host.Signals.Subscribe<PauseGameEvent>(e => pause.Add(e.type));
        host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel("MoonLevel01"));
        return (host, cinematic, pause);
    }

    [Fact]
    public void Winning_an_ordinary_level_says_so_and_starts_nothing()
    {
        using var assets = GameWithModes("None", "None");
        var (host, cinematic, _) = OnFirstLevel(assets);
        // Using declarations are disposed in reverse order, so the host goes before the temporary
        // assets it was booted from.
        using var _ = host;

        host.Fire(new WinLevelEvent(LevelMedal.Gold));

        Assert.Equal([CinematicEvent.Type.WinNoCinematic], cinematic);
        Assert.False(host.Resolve<CinematicService>().cinematicInProgress);
    }

    [Fact]
    public void Winning_a_level_that_starts_a_cinematic_starts_it_then_says_so_and_pausing_is_refused_from_then_on()
    {
        using var assets = GameWithModes("StartCinematic", "None");
        var (host, cinematic, pause) = OnFirstLevel(assets);
        using var _ = host;
        var level = host.Find<LevelState>();
        // The throw makes pausing possible first; without it there would be no permission for the
        // win to withdraw.
        host.Invoke(level.PlayerThrowBall);
        Assert.Equal([PauseGameEvent.Type.CanPause], pause);

        host.Fire(new WinLevelEvent(LevelMedal.Bronze));

        Assert.Equal([CinematicEvent.Type.StartCinematic, CinematicEvent.Type.WinStartCinematic], cinematic);
        Assert.Equal([PauseGameEvent.Type.CanPause, PauseGameEvent.Type.CanNotPause], pause);
        var service = host.Resolve<PlayPauseService>();
        // The setter ignores the request instead of throwing, so the refusal shows only when the
        // value is read back.
        host.Invoke(() => service.pause = true);
        Assert.False(service.pause);
    }

    [Fact]
    public void A_cinematic_level_starts_the_cinematic_as_it_appears_and_an_exit_level_ends_it_once_fully_shown()
    {
        using var assets = GameWithModes("Cinematic", "ExitCinematic");
        var (host, cinematic, _) = OnFirstLevel(assets);
        using var _ = host;
        var service = host.Resolve<CinematicService>();
        Assert.Equal([CinematicEvent.Type.StartCinematic], cinematic);
        Assert.True(service.cinematicInProgress);

        host.Fire(new WinLevelEvent(LevelMedal.Gold));
        Assert.Equal([CinematicEvent.Type.StartCinematic, CinematicEvent.Type.WinStartCinematic], cinematic);

        // Starts as false, so the later True can only come from a StartShowScene seen while the
        // cinematic still ran.
        bool runningAtShow = false;
        host.Signals.Subscribe<Kestrelworks.Animation.SceneTransitionAnimatorEvent>(e =>
        {
            if (e.type == Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartShowScene) runningAtShow = service.cinematicInProgress;
        });
        host.RunTask(host.Resolve<GameSceneService>().StartNextLevelTransition);

        Assert.True(runningAtShow);
        Assert.False(service.cinematicInProgress);
        Assert.Equal(CinematicEvent.Type.StopCinematic, cinematic[^1]);
        Assert.Equal(CinematicMode.ExitCinematic, service.GetCinematicMode());
    }

    [Theory]
    [InlineData("None")]
    [InlineData("StartCinematic")]
    public void A_screen_that_is_no_part_of_a_cinematic_ends_a_running_one_as_it_starts_to_show(string nextMode)
    {
        using var assets = GameWithModes("Cinematic", nextMode);
        var (host, cinematic, _) = OnFirstLevel(assets);
        using var _ = host;
        var service = host.Resolve<CinematicService>();
        Assert.True(service.cinematicInProgress);

        // Starts as true, the opposite of what is expected, so a StartShowScene that never came
        // would fail the test.
        bool runningAtShow = true;
        host.Signals.Subscribe<Kestrelworks.Animation.SceneTransitionAnimatorEvent>(e =>
        {
            if (e.type == Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartShowScene) runningAtShow = service.cinematicInProgress;
        });
        host.RunTask(host.Resolve<GameSceneService>().StartNextLevelTransition);

        Assert.False(runningAtShow);
        // No win is fired here, so a next level in StartCinematic mode adds no start of its own:
        // being shown is not enough, it has to be won.
        Assert.Equal([CinematicEvent.Type.StartCinematic, CinematicEvent.Type.StopCinematic], cinematic);
        host.RunUntil(() => host.Find<LevelState>().currentState == LevelState.State.UserPlaying, 600, "the player's turn");
        Assert.True(host.Resolve<PlayPauseService>().canPauseGame);
    }

    [Fact]
    public void Without_a_current_level_the_mode_is_none()
    {
        using var host = GameHost.Boot();
        Assert.Equal(CinematicMode.None, host.Resolve<CinematicService>().GetCinematicMode());
    }
}
