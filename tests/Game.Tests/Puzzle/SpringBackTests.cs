/*
 * Checks what happens when a moving block meets another block's detection body: its state goes
 * from Action to Cancel, it returns to where it started, and it comes to rest in Idle without an
 * ActionComplete. The pusher slides one unit along x towards an obstacle whose distance decides
 * when, or whether, they meet. RunUntilIdle covers completed and cancelled steps alike, so the
 * tests tell them apart by the recorded signals and the final position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Application;
using Game.Puzzle;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>A step that runs into another movable block's detection body is cancelled and springs back.</summary>
public class SpringBackTests
{
    /// <summary>
    /// One world unit along x per step, independent of the mesh depth, so the distances to the
    /// obstacles can be worked out by hand.
    /// </summary>
    private const string SlideOneAlongX = "\"_relative\": false, \"_direction\": [1, 0, 0]";

    [Fact]
    public void A_step_into_a_movable_block_springs_back_to_its_rest_over_the_cancel_duration_and_never_completes()
    {
        using var course = Of(
            Block("Pusher", new Vector3(0, 0.5f, 0), reactionFields: SlideOneAlongX),
            Block("Wall", new Vector3(1.5f, 0.5f, 0), reaction: "", tapTrigger: false));
        var host = course.Host;
        var pusher = course.Block("Pusher");

        course.Tap("Pusher");
        host.RunUntil(() => pusher.state == TriggerReact.State.Cancel, 30, "the cancel");
        int cancelFrame = host.Frame;
        // The pusher's front face starts at x = 0.5 and the wall's detection body, 0.98 wide,
        // begins at 1.5 - 0.49 = 1.01. They touch after 0.51 units of travel, so a cancel at or
        // before 0.5 would have another cause.
        Assert.True(course.Node("Pusher").position.X > 0.5f, "it met the wall on its way");
        course.RunUntilIdle("Pusher");

        // The way back takes its full 18 frames, however far the block had come.
        Assert.Equal(18, host.Frame - cancelFrame);
        Assert.Equal(new Vector3(0, 0.5f, 0), course.Node("Pusher").position);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), course.Node("Wall").position);
        Assert.Equal([TriggerReactEvent.Type.StartAction, TriggerReactEvent.Type.StartCancel], course.Reacts.Select(e => e.type));
        Assert.Equal(course.Reacts[0].actionId, course.Reacts[1].actionId);
        // Longer than a whole step, so a completion arriving late from the abandoned movement
        // would be recorded before the check.
        host.RunFrames(30);
        Assert.Empty(course.ReactsOf("Pusher", TriggerReactEvent.Type.ActionComplete));
    }

    [Fact]
    public void After_a_spring_back_the_next_action_tries_the_same_step_again()
    {
        using var course = Of(
            Block("Pusher", new Vector3(0, 0.5f, 0), reactionFields: SlideOneAlongX),
            Block("Wall", new Vector3(1.5f, 0.5f, 0), reaction: "", tapTrigger: false));
        var pusher = course.Block("Pusher");
        course.Tap("Pusher");
        course.RunUntilIdle("Pusher");
        var rest = pusher.currentTransformState;

        course.Tap("Pusher");
        course.RunUntilIdle("Pusher");

        // A cancelled step does not count as taken: the direction is still forward, and the second
        // attempt leaves the same state as the first. A completed step would have changed it.
        Assert.Equal(1, rest.direction);
        Assert.Equal(rest, pusher.currentTransformState);
        Assert.Equal(2, course.ReactsOf("Pusher", TriggerReactEvent.Type.StartCancel).Count());
    }

    [Fact]
    public void A_plain_block_or_a_volume_on_the_detection_layer_in_the_way_does_not_spring_it_back()
    {
        // A plain kinematic block without detection body, and a trigger volume on the detection layer.
        using var course = Of(
            Block("Pusher", new Vector3(0, 0.5f, 0), reactionFields: SlideOneAlongX),
            """
            { "name": "Plain", "layer": "MovableBlock", "position": [1.5, 0.5, 0],
              "components": [ { "type": "Engine.Physics.Rigidbody", "isKinematic": true }, { "type": "Engine.Physics.BoxCollider" } ] }
            """,
            """
            { "name": "Volume", "layer": "MovableBlockCollisionDetection", "position": [0.9, 0.5, 0],
              "components": [ { "type": "Engine.Physics.BoxCollider", "size": [0.5, 1, 1], "isTrigger": true } ] }
            """);

        course.Step("Pusher", "Pusher");

        // At the end the pusher reaches x = 1.5, well into the plain block, which begins at 1.0,
        // and it has passed through the volume from 0.65 to 1.15. Both were truly in the way, yet
        // the step completes.
        Assert.Equal(new Vector3(1, 0.5f, 0), course.Node("Pusher").position);
        Assert.Empty(course.ReactsOf("Pusher", TriggerReactEvent.Type.StartCancel));
    }

    [Fact]
    public void A_hit_in_the_very_step_the_tween_ends_cancels_and_the_completion_only_warns()
    {
        // The block enters the wall's detection body on its next-to-last step of 1/18; kinematic pairs are found from
        // the poses before a step, so the hit is reported after the last one, the step the tween ends in.
        using var course = Of(
            Block("Pusher", new Vector3(0, 0.5f, 0), reactionFields: SlideOneAlongX + ", \"animationEase\": \"Linear\""),
            Block("Wall", new Vector3(1.93f, 0.5f, 0), reaction: "", tapTrigger: false));

        // The wall's detection body begins at 1.93 - 0.49 = 1.44. The pusher's front is at 0.5 +
        // 16/18 = 1.389 after 16 steps and at 0.5 + 17/18 = 1.444 after 17, so the overlap first
        // exists one step before the end. Another wall position, duration or ease would lose this
        // timing.
        course.Tap("Pusher");
        course.RunUntilIdle("Pusher");

        // The completion still arrives after the cancel. It must be logged and then dropped, with
        // no ActionComplete signal and no effect on the return to the start.
        Assert.Contains("State is cancel or idle on animation complete.", course.Host.LogLines(LogLevel.Warning));
        Assert.Equal([TriggerReactEvent.Type.StartAction, TriggerReactEvent.Type.StartCancel], course.Reacts.Select(e => e.type));
        Assert.Equal(new Vector3(0, 0.5f, 0), course.Node("Pusher").position);
    }
}
