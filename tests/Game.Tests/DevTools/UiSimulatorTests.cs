/*
 * Boots the game for each test, loads a development scene into it, drives that scene with injected
 * keys, clicks and pointer moves, and reads the result from UI elements, log lines, events and
 * node positions. The HUD tests get their host from Simulator(), where a LevelUiSimulator is the
 * HUD's presenter, and Press turns a key into a full press and release. The physics test boots a
 * scene of its own. Each test owns its host and disposes it with using.
 */
using System.Numerics;
using Engine.Input;
using Engine.Ui;
using Game.Level;
using Game.Tests.Support;
using Game.Tests.Ui;
using Game.Ui.Level;
using Tests.Scripts;

namespace Game.Tests.DevTools;

/// <summary>The development scenes started as --scene starts them: beside the common scene.</summary>
public class UiSimulatorTests
{
    private static GameHost Simulator()
    {
        var host = GameHost.Boot();
        host.LoadScene("Scenes/Dev/UiSimulator");
        // the HUD starts its sub-screens a frame after its document
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Holds the key down for one frame and up for one more, so that the game sees a press and then
    /// a release. Without the second frame, two presses of the same key in a row could look like
    /// one long hold.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.Runtime.input.InjectKey(key, true);
        host.RunFrames(1);
        host.Runtime.input.InjectKey(key, false);
        host.RunFrames(1);
    }

    [Fact]
    public void The_hud_runs_without_a_level_on_the_simulators_answers_and_its_commands_are_logged()
    {
        using var host = Simulator();
        var hud = host.Find<LevelUi>();

        Assert.IsType<LevelUiSimulator>(hud.presenter);
        Assert.Equal("Level 001", ((TextElement)host.Element("LevelCounter")).text);
        Assert.Equal("Simulator level", ((TextElement)host.Element("LevelTitle")).text);
        Assert.Equal(5, host.Element("ScoreItemContainer").childCount);
        Assert.False(host.LogContains("No level UI presenter"));

        host.Click("ResetButton");
        host.Click("ThrowBallButton");
        Assert.True(host.LogContains("Reset level"));
        Assert.True(host.LogContains("Player throw ball"));
        // the game's own presenter was not asked
        Assert.False(host.LogContains("Active scene is MainMenu"));
    }

    [Theory]
    [InlineData(Key.Alpha1, "none")]
    [InlineData(Key.Alpha2, "bronze")]
    [InlineData(Key.Alpha3, "gold")]
    public void A_win_key_gives_the_win_popup_its_medal(Key key, string medal)
    {
        using var host = Simulator();
        Press(host, key);
        var classes = host.Element("WinPopup").GetClasses().ToList();
        // Both checks are needed: the medal class alone would still pass if the popup kept its
        // medal hidden. Alpha1 gives the class "none", and that must not be hidden either.
        Assert.Contains(medal, classes);
        Assert.DoesNotContain("win-popup--medal-hidden", classes);
    }

    [Fact]
    public void The_init_key_resets_the_hud_as_a_level_start_does()
    {
        using var host = Simulator();
        // The menu is opened first, since the check after the key would pass without any reset if
        // the menu had never been visible. The null name makes the query go by class alone.
        host.Click(host.Find<LevelUi>().root!.Q<Button>(null, "ui-icon-button--burger-menu")!);
        Assert.Contains("level-menu--visible", host.Element("LevelMenu").GetClasses());

        Press(host, Key.I);

        Assert.DoesNotContain("level-menu--visible", host.Element("LevelMenu").GetClasses());
        Assert.True(host.LogContains("I \"TestInitLevel\""));
    }

    [Fact]
    public void Below_zero_the_simulated_level_has_no_score()
    {
        using var host = Simulator();
        var simulator = host.Find<LevelUiSimulator>();
        var scores = new List<int>();
        // Subscribed only after the scene has run its first frames, so the list holds just the
        // changes that the key presses cause.
        CompositionOf(host).Resolve<Engine.Composition.SignalBus>().Subscribe<CurrentScoreChangedEvent>(e => scores.Add(e.score));

        Press(host, Key.Down);
        Press(host, Key.Down);
        Assert.Equal(0, simulator.CurrentScore());
        Press(host, Key.Down);

        Assert.Equal([1, 0, -1], scores);
        // The event carries the raw -1, but CurrentScore() answers null for it. One Up then gives
        // 0 again, so the simulator goes on counting below zero.
        Assert.Null(simulator.CurrentScore());
        Press(host, Key.Up);
        Assert.Equal(0, simulator.CurrentScore());
    }

    [Fact]
    public void The_hud_volume_slider_sets_the_master_volume_through_the_simulator()
    {
        using var host = Simulator();
        host.Click(host.Find<LevelUi>().root!.Q<Button>(null, LevelVolumeUi.VolumeButtonClass)!);
        var slider = host.Element("VolumeSlider");
        // worldBound is in panel coordinates while the injected pointer takes screen ones, so the
        // rail is converted before a point on it is picked.
        var rail = slider.panel!.PanelToScreen(slider.worldBound);
        // Three tenths along the rail at mid height: a rail starting at x = 100 and 200 wide gives
        // x = 160.
        var at = new Vector2(rail.x + rail.width * 0.3f, rail.center.Y);
        host.Runtime.input.InjectPointerMove(at);
        host.Runtime.input.InjectButton(MouseButton.Left, true, at);
        host.RunFrames(1);
        host.Runtime.input.InjectButton(MouseButton.Left, false, at);
        host.RunFrames(1);

        // The simulator reports the volume on a scale to 100 and the log on a scale to 1.
        // Precision 0 rounds to a whole number, which absorbs small pixel differences on the rail.
        Assert.Equal(30f, host.Find<LevelUiSimulator>().GetAudioVolume(), 0);
        Assert.True(host.LogContains("New audio volume 0.3"));
    }

    /// <summary>
    /// Finds the container by the scene's path, so it works only once Simulator() has loaded that
    /// scene.
    /// </summary>
    private static Engine.Composition.DiContainer CompositionOf(GameHost host) =>
        Engine.Composition.CompositionModule.ContainerOf(host.Runtime.scenes.GetSceneByPath("Scenes/Dev/UiSimulator")!)!;
}

public class TestPhysicsSceneTests
{
    [Theory]
    [InlineData(Key.Alpha1, "MovePosition")]
    [InlineData(Key.Alpha2, "MoveBody")]
    [InlineData(Key.Alpha3, "MoveBoth")]
    public void Each_key_moves_the_block_three_units_in_a_second_and_the_ball_in_its_way_is_pushed(Key key, string command)
    {
        using var host = GameHost.Boot();
        var scene = host.LoadScene("Scenes/Dev/TestPhysics");
        // A second at 60 frames lets the bodies settle before the ball's starting position is
        // read.
        host.RunFrames(60);
        var pusher = scene.rootNodes.Single(n => n.name == "Pusher");
        var ball = scene.rootNodes.Single(n => n.name == "Ball");
        float ballBefore = ball.position.X;

        host.Runtime.input.InjectKey(key, true);
        host.RunFrames(1);
        host.Runtime.input.InjectKey(key, false);
        // About 1.5 s, half a second more than the move is meant to take.
        host.RunFrames(90);

        Assert.True(host.LogContains(key + " \"" + command + "\""));
        Assert.Equal(-1f, pusher.position.X, 1);
        // The push goes towards negative X: a ball that started at 0 must end below -0.5.
        Assert.True(ball.position.X < ballBefore - 0.5f, "the ball stayed at " + ball.position.X);
    }
}
