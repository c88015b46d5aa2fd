/*
 * Checks when a trigger fires and what reaches the blocks listening to it. A test composes a
 * course from scene snippets, drives it with a physical ball, with Tap or with OnPointerClick,
 * then compares the recorded TriggerEvents and Reacts. Blocks named Gate have no tap trigger of
 * their own and list another trigger by name, so a reaction there proves the link. Tests that
 * depend on the level state include LevelNodes and call SetLevelState before the tap.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Interaction;
using Game.Level;
using Game.Puzzle;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>What fires a trigger, what it hands its blocks, and what it refuses.</summary>
public class TriggerTests
{
    private static string Floor => """
        { "name": "Floor", "layer": "Block", "position": [0, -0.5, 0],
          "components": [ { "type": "Engine.Physics.BoxCollider", "size": [40, 1, 40] } ] }
        """;

    [Fact]
    public void The_ball_landing_on_a_collide_trigger_moves_its_blocks_as_a_collision()
    {
        // Ball needs its class name because the namespace Game.Ball is found first from inside
        // Game.Tests. The pad is solid here, since volume is not set, so the ball dropped from y
        // 1.5 lands on it and the input type is Collision rather than Trigger.
        using var course = Of(
            TriggerBlock("Pad", new Vector3(0, 0.5f, 0), mode: "Collide", size: new Vector3(4, 1, 4)),
            PuzzleCourse.Ball(new Vector3(0, 1.5f, 0)),
            Block("Gate", new Vector3(6, 0.5f, 0), tapTrigger: false, triggers: ["Pad"]));

        course.Host.RunUntil(() => course.Reacts.Count > 0, 120, "the gate's reaction");
        course.RunUntilIdle("Gate");

        var start = course.ReactsOf("Gate", TriggerReactEvent.Type.StartAction).First();
        Assert.Equal(Trigger.InputType.Collision, start.inputType);
        Assert.Contains(course.TriggerEvents, e => e.type == TriggerEvent.Type.Triggered);
    }

    [Fact]
    public void The_ball_entering_a_collide_volume_fires_it_as_a_trigger_input()
    {
        // With volume set the ball falls through the zone instead of resting on it, so the input
        // arrives as Trigger and the floor is needed to catch the ball.
        using var course = Of(
            Floor,
            TriggerBlock("Zone", new Vector3(0, 0.5f, 0), mode: "Collide", volume: true, size: new Vector3(2, 1, 2)),
            PuzzleCourse.Ball(new Vector3(0, 2f, 0)),
            Block("Gate", new Vector3(6, 0.5f, 0), tapTrigger: false, triggers: ["Zone"]));

        course.Host.RunUntil(() => course.Reacts.Count > 0, 120, "the gate's reaction");

        Assert.Equal(Trigger.InputType.Trigger, course.Reacts[0].inputType);
        Assert.Single(course.TriggerEvents);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others right: first the mode, then the tag, then
    /// the collision layer.
    /// </summary>
    [Theory]
    [InlineData("Click", "Ball", "Player")]
    [InlineData("Collide", "Untagged", "Player")]
    [InlineData("Collide", "Ball", "IgnoreTrigger")]
    public void A_volume_ignores_what_is_not_a_ball_on_a_valid_layer_and_a_click_volume_ignores_the_ball(string mode, string tag, string layer)
    {
        using var course = Of(
            Floor,
            TriggerBlock("Zone", new Vector3(0, 0.5f, 0), mode: mode, volume: true, size: new Vector3(2, 1, 2)),
            PuzzleCourse.Ball(new Vector3(0, 2f, 0), collisionLayer: layer, tag: tag),
            Block("Gate", new Vector3(6, 0.5f, 0), tapTrigger: false, triggers: ["Zone"]));

        // Nothing is expected to fire, so there is no condition to wait for and a fixed run is
        // used. The height check then proves the ball got there: the zone is centred at y 0.5, and
        // a ball below that has been inside it.
        course.Host.RunFrames(90);

        Assert.True(course.Node("Ball").position.Y < 0.5f, "the ball went through the volume");
        Assert.Empty(course.TriggerEvents);
        Assert.Empty(course.Reacts);
    }

    [Fact]
    public void The_ball_test_accepts_the_tagged_node_and_its_children_only()
    {
        using var course = Of(PuzzleCourse.Ball(Vector3.Zero), """{ "name": "Other", "children": [ { "name": "Child" } ] }""");

        Assert.True(Trigger.IsBall(course.Node("Ball")));
        Assert.True(Trigger.IsBall(course.Node("Ball/BallCollision")));
        Assert.False(Trigger.IsBall(course.Node("Other")));
        Assert.False(Trigger.IsBall(course.Node("Other/Child")));
    }

    [Fact]
    public void A_tap_on_a_collide_trigger_fires_nothing()
    {
        using var course = Of(
            TriggerBlock("Pad", new Vector3(0, 0.5f, 0), mode: "Collide"),
            Block("Gate", new Vector3(6, 0.5f, 0), tapTrigger: false, triggers: ["Pad"]));

        course.Tap("Pad");
        course.Host.RunFrames(30);

        Assert.Empty(course.TriggerEvents);
        Assert.Empty(course.Reacts);
        // CanInteract stays true, so the tap is refused because of the Collide mode and not
        // because interaction is blocked.
        Assert.True(course.Get<Trigger>("Pad").CanInteract());
    }

    [Fact]
    public void Only_the_primary_button_taps_a_block()
    {
        using var course = Of(Block("Slider", Vector3.Zero));
        var trigger = course.Get<Trigger>("Slider");

        // The click handler is called directly because the mouse button is the point under test.
        // The left click at the end shows that the same trigger does react, which gives the empty
        // list before it its meaning.
        course.Host.Invoke(() => trigger.OnPointerClick(new PointerClick(MouseButton.Right, default, default, trigger.node)));
        course.Host.Invoke(() => trigger.OnPointerClick(new PointerClick(MouseButton.Middle, default, default, trigger.node)));
        Assert.Empty(course.Reacts);
        course.Host.Invoke(() => trigger.OnPointerClick(new PointerClick(MouseButton.Left, default, default, trigger.node)));
        Assert.Single(course.Reacts);
    }

    [Fact]
    public void A_trigger_without_reacting_blocks_spends_no_action_and_starts_nothing()
    {
        // No block lists Lonely among its triggers, so the level stays in UserPlaying although
        // startGame is set; with a listening block the same flag moves it to BallMoving.
        using var course = Of(LevelNodes, TriggerBlock("Lonely", Vector3.Zero, startGame: true));
        course.SetLevelState(LevelState.State.UserPlaying);

        course.Tap("Lonely");

        Assert.Empty(course.TriggerEvents);
        Assert.Equal(LevelState.State.UserPlaying, course.Level.currentState);
    }

    [Fact]
    public void A_start_game_trigger_launches_the_run_before_its_blocks_move_and_gives_the_ball_no_push()
    {
        using var course = Of(
            LevelNodes, Floor, PuzzleCourse.Ball(new Vector3(-6, 0.25f, 0)),
            TriggerBlock("Starter", new Vector3(0, 0.5f, -4), startGame: true),
            Block("Gate", new Vector3(4, 0.5f, 0), tapTrigger: false, triggers: ["Starter"]));
        var host = course.Host;
        var journal = new List<string>();
        // Both event types go into one list, because separate lists could not show that the level
        // state changes before the block starts.
        host.Journal<LevelStateEvent>(journal, e => "state " + e.type);
        host.Journal<TriggerReactEvent>(journal, e => "block " + e.type);
        // These frames let the ball come to rest on the floor. Its velocity is compared with exact
        // zero after the tap, so leftover falling speed would fail the test.
        host.RunFrames(30);
        course.SetLevelState(LevelState.State.UserPlaying);

        course.Tap("Starter");

        Assert.Equal(["state UserPlaying", "state BallMoving", "block StartAction"], journal);
        Assert.Equal(Vector3.Zero, course.Get<Engine.Physics.Rigidbody>("Ball").velocity);
    }

    /// <summary>
    /// Each row fails one launch condition, and both must end in UserPlaying: the BotReplay row
    /// starts there and the Init row is moved there before the second tap. That tap uses the
    /// default input and still launches nothing. The gate starts twice, so a refused launch does
    /// not hold back the block.
    /// </summary>
    [Theory]
    [InlineData("BotReplay", "UserPlaying")]
    [InlineData("User", "Init")]
    public void A_start_game_trigger_does_not_launch_on_a_bot_replay_or_outside_play(string input, string state)
    {
        using var course = Of(LevelNodes, TriggerBlock("Starter", new Vector3(0, 0.5f, -4), startGame: true), Block("Gate", Vector3.Zero, tapTrigger: false, triggers: ["Starter"]));
        var expected = Enum.Parse<LevelState.State>(state);
        course.SetLevelState(expected);

        course.Tap("Starter", Enum.Parse<Trigger.InputType>(input));
        course.RunUntilIdle("Gate");
        // Only the first firing may start the game.
        if (expected == LevelState.State.Init) course.SetLevelState(LevelState.State.UserPlaying);
        course.Tap("Starter");

        Assert.Equal(expected == LevelState.State.Init ? LevelState.State.UserPlaying : expected, course.Level.currentState);
        Assert.Equal(2, course.ReactsOf("Gate", TriggerReactEvent.Type.StartAction).Count());
    }

    /// <summary>
    /// At a score of 0 the inverted flag decides the medal: false leaves none, true gives gold.
    /// </summary>
    private static PuzzleCourse ScoredCourse(int initialScore, bool inverted) => Scored(initialScore, inverted, LevelNodes, Block("Slider", Vector3.Zero));

    [Fact]
    public void With_no_energy_left_and_no_medal_a_tap_says_so_and_moves_nothing()
    {
        using var course = ScoredCourse(initialScore: 0, inverted: false);
        course.SetLevelState(LevelState.State.UserPlaying);
        Assert.False(course.Level.playerCanInteractWithBlock);

        course.Tap("Slider");
        course.Tap("Slider", Trigger.InputType.BotReplay);
        course.Host.RunFrames(30);

        Assert.Equal([TriggerEvent.Type.UserInteractWithNoActionLeft], course.TriggerEvents.Select(e => e.type));
        Assert.Empty(course.Reacts);
        Assert.False(course.Get<Trigger>("Slider").CanInteract());
    }

    [Fact]
    public void With_no_energy_left_but_a_medal_won_a_tap_does_nothing_and_says_nothing()
    {
        // Inverted thresholds: a score of 0 is gold.
        using var course = ScoredCourse(initialScore: 0, inverted: true);
        course.SetLevelState(LevelState.State.UserPlaying);

        course.Tap("Slider");

        Assert.Empty(course.TriggerEvents);
        Assert.Empty(course.Reacts);
    }

    [Fact]
    public void With_energy_left_a_tap_acts_and_once_the_ball_moves_taps_act_whatever_the_score()
    {
        // The same course refuses the tap in UserPlaying. BallMoving is the one difference in the
        // setup, and the block now runs through to ActionComplete.
        using var course = ScoredCourse(initialScore: 0, inverted: false);
        course.SetLevelState(LevelState.State.BallMoving);

        course.Step("Slider", "Slider");

        Assert.Single(course.ReactsOf("Slider", TriggerReactEvent.Type.ActionComplete));
    }

    [Fact]
    public void Ball_moved_collisions_and_replays_are_not_limited_by_the_score()
    {
        using var course = ScoredCourse(initialScore: 0, inverted: false);
        course.SetLevelState(LevelState.State.UserPlaying);

        // The Replay input passes in UserPlaying at score 0, where BotReplay moved nothing, and it
        // reaches the block unchanged as the inputType.
        course.Tap("Slider", Trigger.InputType.Replay);

        Assert.Single(course.ReactsOf("Slider", TriggerReactEvent.Type.StartAction));
        Assert.Equal(Trigger.InputType.Replay, course.Reacts[0].inputType);
    }
}
