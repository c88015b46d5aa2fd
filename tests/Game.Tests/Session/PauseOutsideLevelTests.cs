/*
 * Plays a level through its HUD with injected keys and clicks, leaves it by a menu item or the
 * restart button, and checks the pause flag, the pause events and the physics mode on the way out
 * and on the next screen. Tests first wait for the player's turn, when pausing is allowed, and
 * start recording just before leaving, so the lists hold only what leaving causes.
 */
using Engine.Input;
using Engine.Physics;
using Engine.Ui;
using Game.Level;
using Game.Session;
using Game.Tests.Ui;
using Game.Tests.UiLevel;
using Game.Ui.Level;

namespace Game.Tests.Session;

/// <summary>The pause is a thing of the level being played: the ways out of a level take it along.</summary>
public class PauseOutsideLevelTests
{
    /// <summary>
    /// The release is what toggles the pause, so both halves of the key press are injected, and the
    /// frames let the game read them.
    /// </summary>
    private static void PressP(HudHost hud)
    {
        var input = hud.Game.Runtime.input;
        input.InjectKey(Key.P, true);
        input.InjectKey(Key.P, false);
        hud.RunFrames(2);
    }

    private static void LaunchWithSpace(HudHost hud)
    {
        var input = hud.Game.Runtime.input;
        input.InjectKey(Key.Space, true);
        input.InjectKey(Key.Space, false);
        hud.RunToState(LevelState.State.BallMoving, 30);
    }

    /// <summary>Opens the HUD's menu and picks its item, or presses the restart button, as the player does.</summary>
    private static void LeaveBy(HudHost hud, string way)
    {
        if (way == "restart")
        {
            hud.Click("ResetButton");
            return;
        }
        hud.Click("MenuButton");
        // Menu items are told apart by viewDataKey; Single throws if no item or more than one
        // matches.
        hud.Click(hud.Root.Query<Button>(null, LevelMenuUi.MenuItemClass).ToList().Single(b => b.viewDataKey == way));
    }

    /// <summary>
    /// The returned list keeps filling after the call, and events from before the subscription are
    /// not in it.
    /// </summary>
    private static List<PauseGameEvent.Type> PauseNews(HudHost hud)
    {
        var news = new List<PauseGameEvent.Type>();
        hud.Game.Signals.Subscribe<PauseGameEvent>(e => news.Add(e.type));
        return news;
    }

    private static void AssertNoPause(HudHost hud, List<PauseGameEvent.Type> since, string when)
    {
        var pause = hud.Game.Resolve<PlayPauseService>();
        Assert.False(pause.pause, "paused " + when);
        Assert.False(pause.canPauseGame, "pausing allowed " + when);
        // A pause that began and ended between two checks would leave the flags clean, so the
        // recorded events are searched as well.
        Assert.DoesNotContain(PauseGameEvent.Type.StartPause, since);
        Assert.Equal(SimulationMode.Automatic, hud.Game.Runtime.Module<PhysicsModule>().simulationMode);
    }

    /// <summary>
    /// The first row presses P only on the next screen, the others on the way out too; the third
    /// leaves while the ball is rolling.
    /// </summary>
    [Theory]
    [InlineData("home", "MainMenu", false, false)]
    [InlineData("home", "MainMenu", false, true)]
    [InlineData("home", "MainMenu", true, true)]
    [InlineData("levels", "ChooseLevel", false, true)]
    [InlineData("restart", "Levels/MoonLevel01", false, true)]
    public void P_on_the_way_out_of_a_level_and_on_the_next_screen_does_not_pause(string way, string nextScreen, bool ballRolling, bool pressOnTheWayOut)
    {
        using var hud = HudHost.OpenLevel();
        hud.RunToState(LevelState.State.UserPlaying);
        if (ballRolling) LaunchWithSpace(hud);
        // Without this precondition the test would also pass in a level that could not be paused
        // at all.
        Assert.True(hud.Game.Resolve<PlayPauseService>().canPauseGame);
        var events = PauseNews(hud);

        LeaveBy(hud, way);
        Assert.True(hud.Game.Resolve<GameSceneService>().inTransition, "the way out did not start a transition");
        if (pressOnTheWayOut) PressP(hud);
        AssertNoPause(hud, events, "on the way out");
        Assert.Equal([PauseGameEvent.Type.CanNotPause], events);

        hud.Game.RunToScreen(nextScreen);
        PressP(hud);
        AssertNoPause(hud, events, "on " + nextScreen);
    }

    [Fact]
    public void Going_home_while_paused_ends_the_pause_and_the_physics_steps_again_on_the_main_menu()
    {
        using var hud = HudHost.OpenLevel();
        hud.RunToState(LevelState.State.UserPlaying);
        PressP(hud);
        var pause = hud.Game.Resolve<PlayPauseService>();
        Assert.True(pause.pause);
        // Recording begins after the pause has started, so no StartPause appears in the expected
        // list.
        var events = PauseNews(hud);

        LeaveBy(hud, "home");
        hud.Game.RunToScreen("MainMenu");

        Assert.False(pause.pause);
        // The permission is withdrawn before the pause ends, so listeners hear CanNotPause while
        // EndPause is still to come.
        Assert.Equal([PauseGameEvent.Type.CanNotPause, PauseGameEvent.Type.EndPause], events);
        Assert.Equal(SimulationMode.Automatic, hud.Game.Runtime.Module<PhysicsModule>().simulationMode);
        PressP(hud);
        Assert.False(pause.pause);
    }
}
