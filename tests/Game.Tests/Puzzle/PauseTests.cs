/*
 * Checks how a pause affects a block that is in the middle of a step, and what the signals that
 * permit or forbid pausing do to it. Each test loads a course with one block, sets its step going
 * through the block's trigger, and measures the result in host frames. A step here lasts 18
 * frames, so time spent paused shows up as extra frames. The two tests that really pause also load
 * the level nodes and first set the level state to BallMoving.
 */
using System.Numerics;
using Game.Level;
using Game.Puzzle;
using Game.Session;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>A pause holds a block where it is; the end of the pause lets its step go on.</summary>
public class PauseTests
{
    [Fact]
    public void A_pause_holds_a_step_in_place_and_the_step_ends_later_by_the_paused_time()
    {
        using var course = Of(LevelNodes, Block("Slider", Vector3.Zero, reactionFields: "\"_relative\": false, \"animationEase\": \"Linear\""));
        var host = course.Host;
        var pause = course.Pause;
        course.SetLevelState(LevelState.State.BallMoving);
        Assert.True(pause.canPauseGame);

        course.Tap("Slider");
        int tapFrame = host.Frame;
        host.RunFrames(6);
        host.Invoke(() => pause.pause = true);
        var held = course.Node("Slider").position;
        host.RunFrames(40);

        Assert.Equal(held, course.Node("Slider").position);
        Assert.Equal(TriggerReact.State.Action, course.Block("Slider").state);
        Assert.Empty(course.ReactsOf("Slider", TriggerReactEvent.Type.ActionComplete));

        host.Invoke(() => pause.pause = false);
        course.RunUntilIdle("Slider");

        // Six frames run before the pause, 40 during it and the remaining 12 after it: 6 + 40 + 12
        // = 58. A step that restarted on resume would end later, and one that ran on underneath
        // would end sooner.
        Assert.Equal(18 + 40, host.Frame - tapFrame);
        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
        Assert.Single(course.ReactsOf("Slider", TriggerReactEvent.Type.ActionComplete));
    }

    [Fact]
    public void A_tap_during_a_pause_resumes_the_game_and_the_new_step_runs()
    {
        using var course = Of(LevelNodes, Block("Slider", Vector3.Zero, reactionFields: "\"_relative\": false"));
        var pause = course.Pause;
        course.SetLevelState(LevelState.State.BallMoving);
        course.Host.Invoke(() => pause.pause = true);

        // Step itself asserts that the block has left Idle straight after the tap, so the tap must
        // both lift the pause and start the movement.
        course.Step("Slider", "Slider");

        Assert.False(pause.pause);
        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
    }

    [Fact]
    public void The_pause_permission_signals_leave_a_running_step_alone()
    {
        using var course = Of(Block("Slider", Vector3.Zero, reactionFields: "\"_relative\": false"));
        course.Tap("Slider");
        course.Host.Fire(new PauseGameEvent(PauseGameEvent.Type.CanNotPause));
        course.Host.Fire(new PauseGameEvent(PauseGameEvent.Type.CanPause));

        Assert.Equal(18, course.RunUntilIdle("Slider"));
    }
}
