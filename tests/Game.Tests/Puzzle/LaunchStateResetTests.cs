/*
 * Drives one stepping block through a run and checks the reset that PrepareReplay starts.
 * MovedDuringTheRun leaves the block away from its launch pose, and the tests vary how the run
 * ends: plainly, with a set duration, after a win, in mid-step, or in the very physics step a step
 * finishes in. The last test has no level state and fires the LevelStateEvents itself. Order
 * matters: BallMoving fixes the pose to return to, so the block takes its first step before it,
 * and tests that judge events clear Reacts after the setup steps.
 */
using System.Numerics;
using Engine.Application;
using Engine.Core;
using Game.Level;
using Game.Puzzle;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>At the first end of a run every reacting block goes back to where it stood at the launch.</summary>
public class LaunchStateResetTests
{
    // One unit along z per step, three steps each way.
    private const string ThreeSteps = "\"_relative\": false, \"_maxStep\": 3";

    /// <summary>
    /// Takes one step before the launch, so the launch pose is z = 1 and not the starting 0, then
    /// three during the run. With a maximum of 3 steps the walk turns back at the end: z goes 1, 2,
    /// 3, 2. The block therefore ends the run at z = 2, one unit from where a reset must put it.
    /// </summary>
    private static PuzzleCourse MovedDuringTheRun(string fields = ThreeSteps)
    {
        var course = Of(LevelNodes, Block("Slider", Vector3.Zero, reactionFields: fields));
        course.SetLevelState(LevelState.State.UserPlaying);
        course.Step("Slider", "Slider");
        course.SetLevelState(LevelState.State.BallMoving);
        for (int i = 0; i < 3; i++) course.Step("Slider", "Slider");
        return course;
    }

    [Fact]
    public void At_the_first_end_of_the_run_a_block_moved_three_times_returns_to_its_launch_pose_without_completing()
    {
        using var course = MovedDuringTheRun();
        var slider = course.Block("Slider");
        Assert.Equal(new Vector3(0, 0, 2), course.Node("Slider").position);
        course.Reacts.Clear();

        course.SetLevelState(LevelState.State.PrepareReplay);
        Assert.Equal(TriggerReact.State.Reset, slider.state);
        int frames = course.RunUntilIdle("Slider");
        // Ten more frames give a late completion or a second movement the chance to show before
        // the checks.
        course.Host.RunFrames(10);

        Assert.Equal(18, frames);
        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
        Assert.Empty(course.Reacts);
        // The walk of steps is back where it stood too: one step taken forward.
        Assert.Equal(new TriggerReact.TransformState(1) { step = 1, worldPosition = new Vector3(0, 0, 1), worldRotation = Quaternion.Identity },
            slider.currentTransformState);
    }

    [Fact]
    public void The_reset_takes_its_own_duration_when_asked()
    {
        using var course = MovedDuringTheRun(ThreeSteps + ", \"overwriteResetAnimationDuration\": true, \"resetAnimationDuration\": 0.6");
        course.SetLevelState(LevelState.State.PrepareReplay);

        // At 60 frames a second 0.6 s is 36 frames, twice the 18 that the reset takes without the
        // override.
        Assert.Equal(36, course.RunUntilIdle("Slider"));
        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
    }

    [Fact]
    public void After_the_win_the_end_of_each_replay_leaves_the_blocks_to_the_recorder()
    {
        using var course = MovedDuringTheRun();
        // The win has to be set before PrepareReplay, because it is what makes the block skip the
        // reset and stay at z = 2.
        course.SetPlayerHasWon();

        course.SetLevelState(LevelState.State.PrepareReplay);
        course.Host.RunFrames(30);

        Assert.Equal(TriggerReact.State.Idle, course.Block("Slider").state);
        Assert.Equal(new Vector3(0, 0, 2), course.Node("Slider").position);
    }

    [Fact]
    public void A_step_running_at_the_end_of_the_run_is_cut_short_and_never_completes()
    {
        using var course = MovedDuringTheRun();
        course.Reacts.Clear();
        course.Tap("Slider");
        // Eight frames leave the step under way, since it needs 18 to finish.
        course.Host.RunFrames(8);

        course.SetLevelState(LevelState.State.PrepareReplay);
        course.RunUntilIdle("Slider");
        course.Host.RunFrames(30);

        // The tap's start is the only event: the interrupted step reports no completion and the
        // reset reports nothing of its own.
        Assert.Equal([TriggerReactEvent.Type.StartAction], course.Reacts.Select(e => e.type));
        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
    }

    [Fact]
    public void A_step_that_ends_in_the_physics_step_the_reset_starts_in_does_not_end_the_reset()
    {
        using var course = MovedDuringTheRun();
        var host = course.Host;
        var level = course.Level;
        var slider = course.Block("Slider");
        course.Reacts.Clear();

        course.Tap("Slider");
        // The end of the run lands after the step's last tween update, before its completion runs.
        host.Start(async () =>
        {
            for (int i = 0; i < 18; i++) await host.Runtime.tasks.NextPhysicsStep();
            // Setting the property from inside the task changes the state within this physics
            // step, and not between two frames, which is the overlap under test.
            typeof(LevelState).GetProperty(nameof(LevelState.currentState))!.SetValue(level, LevelState.State.PrepareReplay);
        });
        host.RunFrames(18);

        // Still in Reset after the step's 18 frames, so the step's completion has not turned the
        // block idle.
        Assert.Equal(TriggerReact.State.Reset, slider.state);
        course.RunUntilIdle("Slider");
        host.RunFrames(10);
        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
        Assert.DoesNotContain("State is cancel or idle on animation complete.", host.LogLines(LogLevel.Warning));
        Assert.Empty(course.ReactsOf("Slider", TriggerReactEvent.Type.ActionComplete));
    }

    [Fact]
    public void Without_a_level_state_every_end_of_a_run_resets_to_the_last_launch()
    {
        // LevelNodes is left out, so the block has no level state to ask about a win or an earlier
        // end.
        using var course = Of(Block("Slider", Vector3.Zero, reactionFields: ThreeSteps));
        var host = course.Host;
        course.Step("Slider", "Slider");
        host.Fire(new LevelStateEvent(null, LevelState.State.BallMoving));
        course.Step("Slider", "Slider");

        for (int run = 0; run < 2; run++)
        {
            host.Fire(new LevelStateEvent(null, LevelState.State.PrepareReplay));
            course.RunUntilIdle("Slider");
            Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
            // Moves the block from z = 1 to 2 again, with no new launch, so the second pass has
            // something to undo and must still return to the first launch's pose.
            course.Step("Slider", "Slider");
        }
    }
}
