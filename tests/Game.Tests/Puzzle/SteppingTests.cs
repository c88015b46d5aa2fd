/*
 * Checks the stepping of blocks that slide or turn: how far a step goes, when the direction
 * reverses, how long it lasts and which signals it fires. A test builds a course, fires a trigger,
 * lets frames run until the block rests, then compares the pose and the recorded signals. Step
 * waits for the end, while a bare Tap leaves the block moving so a test can look at it or
 * interfere. Waits of 30 frames outlast a default step of 18, so an unwanted movement would have
 * time to show.
 */
using System.Numerics;
using Engine;
using Game.Puzzle;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>Each firing moves a reacting block one step; past its step count it walks back.</summary>
public class SteppingTests
{
    [Fact]
    public void A_relative_slide_moves_by_the_mesh_depth_along_the_block_own_axis_and_toggles_back()
    {
        // Turned a quarter about y: its own z is the world's x. Two units deep in mesh units, scale not applied.
        var start = new Vector3(1, 0.5f, 3);
        // The reaction fields stay at their defaults, so the offset comes from the mesh: DeepBlock
        // reaches from z = -1 to 1, a depth of 2. The collider size is set to match but is not
        // what the test is about.
        using var course = Of(Block("Slider", start, rotation: new Vector3(0, 90, 0), mesh: "Meshes/DeepBlock", size: new Vector3(1, 1, 2)));
        var slider = course.Node("Slider");

        var poses = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            course.Step("Slider", "Slider");
            poses.Add(slider.position);
        }

        // Turning (0, 0, 2) a quarter about y gives about (2, 0, 0), so the block goes from x = 1
        // to 3, back to 1, and to 3 again.
        var along = Vector3.Transform(new Vector3(0, 0, 2), MathUtil.FromEuler(new Vector3(0, 90, 0)));
        // The turn of the offset into world axes rounds; the unturned walks of the next test are exact.
        Assert.True(MathUtil.Approximately(start + along, poses[0]), $"first step at {poses[0]}");
        Assert.True(MathUtil.Approximately(start, poses[1]), $"second step at {poses[1]}");
        Assert.True(MathUtil.Approximately(start + along, poses[2]), $"third step at {poses[2]}");
        Assert.Equal(2f, along.X, 5);
        Assert.True(SameRotation(MathUtil.FromEuler(new Vector3(0, 90, 0)), slider.rotation), "a slide never turns the block");
    }

    /// <summary>
    /// The expected moves are signed units along x. With a maximum of 2 the block stands at 1, 2,
    /// 1, 0, 1: the direction reverses once that many steps are done, at either end. The rows all
    /// stop one step into a new round, which is why a single final position fits them all.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, -1, 1, -1, 1 })]
    [InlineData(2, new[] { 1, 1, -1, -1, 1 })]
    [InlineData(3, new[] { 1, 1, 1, -1, -1, -1, 1 })]
    public void A_block_walks_max_step_steps_one_way_then_as_many_back(int maxStep, int[] expected)
    {
        // Absolute offsets in world units: one unit along x per step.
        using var course = Of(Block("Slider", new Vector3(0, 0.5f, 0), reactionFields: $"\"_maxStep\": {maxStep}, \"_relative\": false, \"_direction\": [1, 0, 0]"));
        var slider = course.Node("Slider");

        var moves = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            float before = slider.position.X;
            course.Step("Slider", "Slider");
            // Rounded only to get a whole number for the list; a drift hidden here would still
            // fail the exact position check at the end.
            moves.Add((int)MathF.Round(slider.position.X - before));
        }

        Assert.Equal(expected, moves);
        Assert.Equal(new Vector3(1, 0.5f, 0), slider.position);
    }

    [Fact]
    public void A_turning_block_makes_four_quarter_turns_one_way_then_four_back_and_never_moves()
    {
        var start = new Vector3(2, 0.5f, -1);
        using var course = Of(Block("Turner", start, reaction: "Game.Puzzle.Rotate", reactionFields: "\"_maxStep\": 4, \"eventSubType\": \"Rotate\""));
        var turner = course.Node("Turner");

        var yaws = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            course.Step("Turner", "Turner");
            yaws.Add(MathUtil.ToEuler(turner.rotation).Y);
            // Compared exactly and after each step, since a turn must not touch the position at
            // all.
            Assert.Equal(start, turner.position);
        }

        // The fourth turn closes the circle at 0, where the pose equals the starting one. The
        // direction must still reverse there, so the fifth step goes to 270 and not to 90.
        float[] expected = [90, 180, 270, 0, 270, 180, 90, 0, 90];
        // Yaw is compared on the circle: adding 180 before the wrap and taking it off afterwards
        // gives the signed shortest difference. A yaw of -90 against 270 gives -360 + 180 = -180,
        // wrapped to 180, minus 180 is 0. A plain subtraction would report 360.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(Mod360(yaws[i] - expected[i] + 180) - 180) < 1e-3f, $"step {i + 1}: yaw {yaws[i]}, expected {expected[i]}");
        Assert.All(course.Reacts, e => Assert.Equal(TriggerReactEvent.SubType.Rotate, e.subType));
    }

    [Fact]
    public void A_turn_is_about_the_block_own_axes()
    {
        // Tipped a quarter about x first: a step of 90 about its own y then turns about the world's -z.
        using var course = Of(Block("Turner", Vector3.Zero, reaction: "Game.Puzzle.Rotate", rotation: new Vector3(90, 0, 0)));
        course.Step("Turner", "Turner");

        // With quaternions the right-hand factor applies first, so the step on the right turns
        // about the block's own y. The reverse order would turn it about the world's y and give
        // another orientation.
        var expected = MathUtil.FromEuler(new Vector3(90, 0, 0)) * MathUtil.FromEuler(new Vector3(0, 90, 0));
        Assert.True(SameRotation(expected, course.Node("Turner").rotation), $"rotation {course.Node("Turner").rotation}");
    }

    [Theory]
    [InlineData("Translate", 0.3f)]
    [InlineData("SlowTranslate", 0.9f)]
    [InlineData("Rotate", 0.3f)]
    [InlineData("SlowRotate", 1.5f)]
    public void A_step_lasts_its_duration_and_completes_one_physics_step_after_its_tween(string subType, float duration)
    {
        var reaction = subType.Contains("Rotate", StringComparison.Ordinal) ? "Game.Puzzle.Rotate" : "Game.Puzzle.Translate";
        // The duration is written with the invariant culture because the level data needs a
        // decimal point whatever the machine's locale.
        using var course = Of(Block("Block", Vector3.Zero, reaction: reaction,
            reactionFields: $"\"eventSubType\": \"{subType}\", \"animationDuration\": {duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
        var host = course.Host;

        course.Tap("Block");
        int tapFrame = host.Frame;
        // The limit of 200 frames leaves room for the longest case, 1.5 s or 90 frames.
        host.RunUntil(() => course.ReactsOf("Block", TriggerReactEvent.Type.ActionComplete).Any(), 200);
        // At 60 frames a second the cases come to 18, 54, 18 and 90 frames. The expected value is
        // rounded because a float such as 0.3 times 60 need not be a whole number.
        int frames = host.Frame - tapFrame;

        // The tween ends on the physics step that reaches its duration; the completion follows after that step.
        Assert.Equal((int)MathF.Round(duration * 60), frames);
        Assert.Equal([TriggerReactEvent.Type.StartAction, TriggerReactEvent.Type.ActionComplete], course.Reacts.Select(e => e.type));
        Assert.All(course.Reacts, e => Assert.Equal(Enum.Parse<TriggerReactEvent.SubType>(subType), e.subType));
        Assert.All(course.Reacts, e => Assert.Equal(Trigger.InputType.User, e.inputType));
        Assert.All(course.Reacts, e => Assert.False(e.isReplay));
    }

    [Fact]
    public void A_step_eases_in_back_by_default_so_it_first_pulls_away_from_its_target()
    {
        using var course = Of(Block("Slider", Vector3.Zero, reactionFields: "\"_relative\": false"));
        course.Tap("Slider");
        // Three of 18 frames is early enough to catch the dip; later the block is past its start
        // and the sign no longer tells the eases apart.
        course.Host.RunFrames(3);

        // In-back dips below the start before it heads for the target (+z).
        Assert.True(course.Node("Slider").position.Z < 0, $"z = {course.Node("Slider").position.Z}");
    }

    [Fact]
    public void A_tap_during_a_step_leaves_the_block_on_its_way_and_the_step_completes_once()
    {
        using var course = Of(Block("Slider", Vector3.Zero, reactionFields: "\"_relative\": false, \"animationEase\": \"Linear\""));
        course.Tap("Slider");
        course.Host.RunFrames(6);
        // Sent a third of the way through the step. If it were queued, the block would walk back
        // and end at z = 0 with a second StartAction.
        course.Tap("Slider");
        course.RunUntilIdle("Slider");
        course.Host.RunFrames(30);

        Assert.Equal(new Vector3(0, 0, 1), course.Node("Slider").position);
        Assert.Single(course.ReactsOf("Slider", TriggerReactEvent.Type.StartAction));
        Assert.Single(course.ReactsOf("Slider", TriggerReactEvent.Type.ActionComplete));
        // The trigger itself still fired twice: each firing is an action of its own.
        Assert.Equal(2, course.TriggerEvents.Count(e => e.type == TriggerEvent.Type.Triggered));
    }

    [Fact]
    public void One_trigger_drives_three_blocks_under_one_action_id()
    {
        using var course = Of(
            TriggerBlock("Switch", new Vector3(0, 0.5f, -5)),
            Block("A", new Vector3(-3, 0.5f, 0), tapTrigger: false, triggers: ["Switch"]),
            Block("B", new Vector3(0, 0.5f, 0), reaction: "Game.Puzzle.Rotate", tapTrigger: false, triggers: ["Switch"], reactionFields: "\"eventSubType\": \"Rotate\""),
            Block("C", new Vector3(3, 0.5f, 0), tapTrigger: false, triggers: ["Switch"]));

        course.Tap("Switch");
        // The blocks are waited for one after another; a block that already rests adds no frames.
        // All three must be idle before the next tap, or a moving one would ignore it.
        course.RunUntilIdle("A");
        course.RunUntilIdle("B");
        course.RunUntilIdle("C");
        course.Tap("Switch");
        course.RunUntilIdle("C");

        // The first tap yields three starts and three completions, so the first six signals belong
        // to it and the rest to the second tap.
        var first = course.Reacts.Take(6).ToList();
        Assert.Equal(3, first.Count(e => e.type == TriggerReactEvent.Type.StartAction));
        Assert.Equal(3, first.Count(e => e.type == TriggerReactEvent.Type.ActionComplete));
        // The starts come in the order the blocks stand in the level data.
        Assert.Equal(["A", "B", "C"], first.Where(e => e.type == TriggerReactEvent.Type.StartAction).Select(e => e.sender.name));
        Assert.Single(first.Select(e => e.actionId).Distinct());
        var second = course.Reacts.Skip(6).ToList();
        // Only C was waited for after the second tap, so this also shows that A and B finished
        // with it.
        Assert.Equal(6, second.Count);
        Assert.Single(second.Select(e => e.actionId).Distinct());
        Assert.True(second[0].actionId > first[0].actionId, "each firing takes a new, larger id");
    }

    [Fact]
    public void A_block_listens_to_each_of_its_triggers()
    {
        using var course = Of(
            TriggerBlock("Left", new Vector3(-3, 0.5f, -5)),
            TriggerBlock("Right", new Vector3(3, 0.5f, -5)),
            Block("Slider", Vector3.Zero, tapTrigger: false, triggers: ["Left", "Right"], reactionFields: "\"_relative\": false"));

        course.Tap("Left");
        course.RunUntilIdle("Slider");
        course.Tap("Right");
        course.RunUntilIdle("Slider");

        // The count matters as much as the position: the block goes out on Left and back on Right,
        // so it ends where it began, just as it would if it had heard neither.
        Assert.Equal(2, course.ReactsOf("Slider", TriggerReactEvent.Type.ActionComplete).Count());
        Assert.Equal(new Vector3(0, 0, 0), course.Node("Slider").position);
    }

    [Fact]
    public void A_disabled_reaction_ignores_its_trigger()
    {
        using var course = Of(Block("Slider", Vector3.Zero));
        // Switched off after the course has loaded and run a frame, so a reaction that has already
        // started must still ignore the trigger.
        course.Block("Slider").enabled = false;

        course.Tap("Slider");
        course.Host.RunFrames(30);

        Assert.Empty(course.Reacts);
        Assert.Equal(Vector3.Zero, course.Node("Slider").position);
    }

    [Fact]
    public void A_bare_reaction_is_neither_a_slide_nor_a_turn_and_fails_at_its_first_action()
    {
        using var course = Of(Block("Block", Vector3.Zero, reaction: "Game.Puzzle.TriggerReact"));

        // The course loads without complaint. The error comes out of the tap itself, passing
        // through the signal and the host to the caller, and its message must contain the node's
        // name, which is Block here.
        var error = Assert.Throws<NotImplementedException>(() => course.Tap("Block"));
        Assert.Contains("Block", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replayed_signal_of_the_block_does_not_move_it()
    {
        using var course = Of(Block("Slider", Vector3.Zero));
        course.Step("Slider", "Slider");
        var rest = course.Node("Slider").position;
        // Single picks the signal out at once; the query reads the list lazily and would find
        // nothing after the Clear below.
        var recorded = course.ReactsOf("Slider", TriggerReactEvent.Type.StartAction).Single();
        course.Reacts.Clear();

        // What the recorder re-fires during a replay: a copy marked as a replay.
        course.Host.Fire(new TriggerReactEvent(recorded, isReplay: true));
        course.Host.RunFrames(30);

        Assert.Equal(TriggerReact.State.Idle, course.Block("Slider").state);
        Assert.Equal(rest, course.Node("Slider").position);
        // The one entry is the fired copy itself, as the recording hears replays too. A block that
        // reacted to it would add a StartAction of its own.
        Assert.Single(course.Reacts);
        Assert.True(course.Reacts[0].isReplay);
    }

    /// <summary>The same orientation, whichever sign the quaternions carry.</summary>
    internal static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    /// <summary>
    /// The remainder operator keeps the sign of its left side, so -90 stays -90; adding 360 and
    /// wrapping again gives 270, and the result lies from 0 up to 360.
    /// </summary>
    private static float Mod360(float a) => ((a % 360) + 360) % 360;
}
