/*
 * Checks how completed block actions change the level's score. Scored loads each course with an
 * initial score of 3 and a maximum of 6, which leaves room to move either way. An action that
 * completes in UserPlaying takes a point and one that completes in BallMoving gives one, so each
 * test sets the level state before it acts, and the state at completion decides. Actions started
 * by the ball and cancelled steps leave the score alone.
 */
using System.Numerics;
using Engine.Input;
using Engine.Interaction;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>What the level's score makes of the blocks' actions: one point per action, not per block.</summary>
public class ScoreTests
{
    /// <summary>
    /// Resolved through the course's scene path, so LevelNodes with its installer has to be part of
    /// the course.
    /// </summary>
    private static int Score(PuzzleCourse course) => course.Host.ResolveIn<LevelScore>(ScenePath).currentScore;

    [Fact]
    public void One_trigger_moving_three_blocks_costs_one_point_before_the_launch_and_earns_one_back_after()
    {
        using var course = Scored(3, inverted: false, LevelNodes,
            TriggerBlock("Switch", new Vector3(0, 0.5f, -5)),
            Block("A", new Vector3(-3, 0.5f, 0), tapTrigger: false, triggers: ["Switch"]),
            Block("B", new Vector3(0, 0.5f, 0), tapTrigger: false, triggers: ["Switch"]),
            Block("C", new Vector3(3, 0.5f, 0), tapTrigger: false, triggers: ["Switch"]));
        // Recording starts after loading, so the list holds just the two changes made below, 3 to
        // 2 and 2 to 3, with one event per action although three blocks move.
        var scores = course.Host.Record<CurrentScoreChangedEvent>();
        course.SetLevelState(LevelState.State.UserPlaying);

        course.Step("Switch", "C");
        Assert.Equal(2, Score(course));
        course.SetLevelState(LevelState.State.BallMoving);
        course.Step("Switch", "C");

        Assert.Equal(3, Score(course));
        Assert.Equal([new CurrentScoreChangedEvent(2), new CurrentScoreChangedEvent(3)], scores);
        // Two taps times three blocks gives six completions. This proves that all the blocks
        // moved, so the single points above are not due to blocks that stood still.
        Assert.Equal(6, course.Reacts.Count(e => e.type == TriggerReactEvent.Type.ActionComplete));
    }

    [Fact]
    public void A_step_tapped_before_the_launch_that_completes_after_it_earns_a_point()
    {
        using var course = Scored(3, inverted: false, LevelNodes, Block("Slider", Vector3.Zero));
        course.SetLevelState(LevelState.State.UserPlaying);

        course.Tap("Slider");
        course.Host.RunFrames(5);
        // Only 5 of the step's 18 frames have run here. The score is settled at completion, so the
        // result is 3 + 1 = 4; settling it at the tap would give 2.
        course.SetLevelState(LevelState.State.BallMoving);
        course.RunUntilIdle("Slider");

        Assert.Equal(4, Score(course));
    }

    [Fact]
    public void The_first_action_of_a_start_game_trigger_counts_as_play()
    {
        using var course = Scored(3, inverted: false, LevelNodes,
            TriggerBlock("Starter", new Vector3(0, 0.5f, -4), startGame: true),
            Block("Gate", Vector3.Zero, tapTrigger: false, triggers: ["Starter"]));
        course.SetLevelState(LevelState.State.UserPlaying);

        // The trigger moves the level from UserPlaying to BallMoving as it fires, so its own
        // action already earns a point: 4, not 2.
        course.Step("Starter", "Gate");

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.Equal(4, Score(course));
    }

    [Fact]
    public void Blocks_set_off_by_the_ball_or_a_spring_back_change_no_score()
    {
        // The pad's top is at y = 1 and the ball's underside at 1.25, so the ball drops onto it
        // and fires it without a tap. The pusher has to travel about half a unit before it meets
        // the wall's detection body.
        using var course = Scored(3, inverted: false, LevelNodes,
            TriggerBlock("Pad", new Vector3(-6, 0.5f, 0), mode: "Collide", size: new Vector3(4, 1, 4)),
            PuzzleCourse.Ball(new Vector3(-6, 1.5f, 0)),
            Block("Gate", new Vector3(6, 0.5f, 0), tapTrigger: false, triggers: ["Pad"]),
            Block("Pusher", new Vector3(0, 0.5f, 0), reactionFields: "\"_relative\": false, \"_direction\": [1, 0, 0]"),
            Block("Wall", new Vector3(1.5f, 0.5f, 0), reaction: "", tapTrigger: false));
        course.SetLevelState(LevelState.State.BallMoving);
        // Waits for the gate to complete, because a point would be given at that moment; checking
        // earlier could pass too soon.
        course.Host.RunUntil(() => course.ReactsOf("Gate", TriggerReactEvent.Type.ActionComplete).Any(), 120, "the gate's step");

        course.Tap("Pusher");
        course.RunUntilIdle("Pusher");

        // Confirms that the spring back took place; without it the unchanged score would prove
        // nothing about cancelled steps.
        Assert.Single(course.ReactsOf("Pusher", TriggerReactEvent.Type.StartCancel));
        Assert.Equal(3, Score(course));
    }

    [Fact]
    public void A_tap_through_the_input_reaches_the_block_s_trigger_and_costs_a_point()
    {
        const string camera = """
            { "name": "Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Engine.Rendering.Camera", "orthographicSize": 5, "nearClipPlane": 0.3, "farClipPlane": 100 } ] }
            """;
        using var course = Scored(3, inverted: false, LevelNodes, camera, Block("Slider", Vector3.Zero));
        course.SetLevelState(LevelState.State.UserPlaying);
        var screen = course.Get<Engine.Rendering.Camera>("Camera").WorldToScreenPoint(Vector3.Zero);
        var router = course.Host.Runtime.Module<PointerRouter>();
        SceneRelease? release = null;

        course.Host.Runtime.input.InjectClick(MouseButton.Left, new Vector2(screen.X, screen.Y));
        course.Host.RunFrames(1);
        // Read after the single frame that handles the click, before the frames of the step run.
        if (router.releases.Count > 0) release = router.releases[0];
        course.RunUntilIdle("Slider");

        // Only the start of the path is compared, since the hit collider may sit on the block or
        // on its Detection child.
        Assert.StartsWith("Slider", release?.hit.collider.node.GetPath(), StringComparison.Ordinal);
        Assert.True(release?.taken);
        Assert.Equal(2, Score(course));
        Assert.True(((IClickFxTarget)course.Get<Trigger>("Slider")).CanInteract());
    }
}
