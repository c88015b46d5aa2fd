using System.Numerics;
using Game.Booster;
using Game.Level;
using static Game.Booster.BaseBoosterOrConstraint;
using static Game.Tests.Portals.PortalCourse;

namespace Game.Tests.Portals;

/// <summary>The teleport: the ball launched by the player goes in at one gate and comes out of the gate paired with it.</summary>
public class PortalGateTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void The_ball_vanishes_at_the_entry_for_the_delay_then_leaves_the_exit_from_its_spawn_point_along_its_direction()
    {
        // Gate B turned a quarter: its +x, the way out, is the world's -z.
        using var course = Open(Gate("GateA", GateAPosition, "GateB"), Gate("GateB", GateBPosition, null, yaw: 90));
        var signals = course.RecordPortalSignals();
        course.Launch();

        course.Host.RunUntil(() => signals.Count == 1, 120, "the ball entering gate A");
        var start = signals[0].signal;
        Assert.Equal((BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.StartTeleportation, false), (start.type, start.subType, start.isReplay));
        Assert.Same(course.Gate("GateA"), start.sender);
        Assert.True(course.Ball.isHidden);
        Assert.False(course.Renderer.enabled);
        // Put back at every physics step, it goes no further than one step's travel.
        course.Host.RunFrames(1);
        var held = course.BallNode.position;
        course.Host.RunFrames(5);
        Assert.True(Vector3.Distance(held, course.BallNode.position) < Tolerance, $"the hidden ball drifted from {held} to {course.BallNode.position}");

        course.Host.RunUntil(() => signals.Count == 2, 60, "the ball coming out of gate B");
        var end = signals[1].signal;
        Assert.Equal(BoosterReactEvent.SubType.EndTeleportation, end.subType);
        Assert.Same(course.Gate("GateB"), end.sender);
        AssertHiddenForTheDelay(signals[0], signals[1]);
        Assert.False(course.Ball.isHidden);
        Assert.True(course.Renderer.enabled);
        Assert.True(Vector3.Distance(course.ExitPoint("GateB"), course.BallNode.position) < Tolerance, $"the ball at {course.BallNode.position}, not on B's spawn point");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -LaunchSpeed), course.Body.velocity) < Tolerance, "thrown along B's direction at its entry speed, not " + course.Body.velocity);

        // B ignores the ball for its cooldown, 0.2 s of the game's clock, then is ready again.
        Assert.True(course.Gate("GateB").isTeleportingOut);
        course.Host.RunUntil(() => !course.Gate("GateB").isTeleportingOut, 30, "the end of B's cooldown");
        Assert.InRange(course.Host.Resolve<Game.Session.PlayPauseService>().time - signals[1].gameTime, 0.2f, 0.2f + 1f / 60f + 1e-4f);
        // The entry let the ball go when it was carried off.
        Assert.False(course.Gate("GateA").isTeleportingIn);
    }

    // Hidden for 0.3 s of the game's clock: the delay completes on the first frame past it.
    private static void AssertHiddenForTheDelay(PortalSignal entered, PortalSignal cameOut) =>
        Assert.InRange(cameOut.gameTime - entered.gameTime, 0.3f, 0.3f + 1f / 60f + 1e-4f);

    public static TheoryData<string, float> ExitSpeeds() => new()
    {
        // gate B's speed rule, the speed the ball leaves B with (it enters A at 2 units per second)
        { "", LaunchSpeed },
        { "\"speedTransformation\": \"DontChange\", \"speed\": 8", LaunchSpeed },
        { "\"speedTransformation\": \"Replace\", \"speed\": 8", 8f },
        { "\"speedTransformation\": \"Add\", \"speed\": 1.5", 3.5f },
        { "\"speedTransformation\": \"Multiply\", \"speed\": 3", 6f },
        { "\"speedTransformation\": \"Subtract\", \"speed\": 0.5", 1.5f },
        // Below zero: out backwards, against the arrow.
        { "\"speedTransformation\": \"Subtract\", \"speed\": 3", -1f },
    };

    [Theory]
    [MemberData(nameof(ExitSpeeds))]
    public void The_exit_gate_speed_rule_sets_the_speed_the_ball_comes_out_with(string gateBFields, float expected)
    {
        using var course = Open(OneWayPair(gateBFields));
        var signals = course.RecordPortalSignals();
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 2, 180, "a passage through the portal");

        Assert.True(Vector3.Distance(new Vector3(expected, 0, 0), course.Body.velocity) < Tolerance, $"expected {expected} along +x, found {course.Body.velocity}");
    }

    [Fact]
    public void A_gate_with_no_exit_lets_the_ball_roll_through_it()
    {
        // Gate A on the way to a finishing line straight ahead, and paired with nothing.
        using var course = Open(Gate("GateA", GateAPosition, null), """
            { "name": "NearFinish", "position": [1, 0, 0],
              "components": [ { "type": "Engine.Physics.BoxCollider", "isTrigger": true, "size": [0.2, 2, 2] }, { "type": "Game.Puzzle.FinishingLine" } ] }
            """);
        var signals = course.RecordPortalSignals();
        course.Launch();

        course.Host.RunUntil(() => course.Level.playerHasWon, 180, "the ball reaching the finishing line beyond gate A");
        Assert.Empty(signals);
        Assert.False(course.Gate("GateA").isTeleportingIn);
    }

    [Fact]
    public void Before_the_launch_a_gate_ignores_the_ball_rolling_in_through_it()
    {
        // A gate between the spawn and the start point: the ball rolls in through it.
        using var course = Open(Gate("GateIn", new Vector3(-4.5f, 0.5f, 0), "GateB"), Gate("GateB", GateBPosition, null));
        var signals = course.RecordPortalSignals();

        course.Host.RunFrames(30);
        Assert.Empty(signals);
        Assert.False(course.Ball.isHidden);
        Assert.Equal(LevelState.State.UserPlaying, course.Level.currentState);
    }

    [Fact]
    public void A_pause_while_the_ball_is_hidden_holds_it_hidden_for_exactly_the_paused_time()
    {
        var (unpaused, _) = HiddenFrames(pauseFor: 0);
        var (hidden, paused) = HiddenFrames(pauseFor: 40);
        Assert.InRange(paused, 40, 45);
        Assert.Equal(unpaused + paused, hidden);
    }

    // Frames from the ball's entry to its exit, with the player's pause of about so many frames pressed 5 frames after
    // the entry; and the frames the game stood paused.
    private static (int hidden, int paused) HiddenFrames(int pauseFor)
    {
        using var course = Open(OneWayPair());
        var signals = course.RecordPortalSignals();
        var pause = course.Host.Resolve<Game.Session.PlayPauseService>();
        int paused = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                course.Host.RunFrames(1);
                if (pause.pause) paused++;
            }
        }
        var trail = course.Node("GateA").GetComponent<PortalGateFx>()!.trailFx!;
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 1, 120, "the ball entering gate A");
        Frames(5);
        if (pauseFor > 0)
        {
            course.PressKey(Engine.Input.Key.P, Frames);
            Assert.True(pause.pause);
            var follower = trail.GetComponent<Engine.Splines.SplineFollower>()!;
            float flown = follower.normalizedTime;
            Frames(pauseFor);
            Assert.Single(signals);
            Assert.True(course.Ball.isHidden);
            // The trail waits in mid-flight too.
            Assert.True(trail.animationInProgress);
            Assert.Equal(flown, follower.normalizedTime);
            Assert.InRange(flown, 0.05f, 0.95f);
            course.PressKey(Engine.Input.Key.P, Frames);
            Assert.False(pause.pause);
        }
        for (int i = 0; i < 60 && signals.Count < 2; i++) Frames(1);
        Assert.Equal(2, signals.Count);
        AssertHiddenForTheDelay(signals[0], signals[1]);
        Assert.True(Vector3.Distance(course.ExitPoint("GateB"), course.BallNode.position) < Tolerance);
        return (signals[1].frame - signals[0].frame, paused);
    }

    public static TheoryData<string, int> BackIntoItsEntry() => new()
    {
        // B sends the ball back through its own ring at once: B still ignores it, and it rolls on beyond B.
        { "\"_exit\": { \"ref\": \"GateA\" }, \"newDirection\": [-1, 0, 0], \"speedTransformation\": \"Replace\", \"speed\": 4", 1 },
        // B throws the ball straight into A, whose exit is B: the ball goes round, one passage at a time, each one
        // taking its hidden delay, never two in one frame.
        { "\"_exit\": { \"ref\": \"GateA\" }, \"speedTransformation\": \"Replace\", \"speed\": 4", 3 },
    };

    [Theory]
    [MemberData(nameof(BackIntoItsEntry))]
    public void A_pair_that_throws_the_ball_back_into_its_entry_takes_it_in_only_as_the_gates_allow(string gateBFields, int minimumPassages)
    {
        // B, 3 units beyond A on the ball's line, faces back: its way out is the world's -x, towards A.
        using var course = Open(
            Gate("GateA", GateAPosition, "GateB"),
            Gate("GateB", GateAPosition + new Vector3(3, 0, 0), null, yaw: 180, gateFields: gateBFields));
        var signals = course.RecordPortalSignals();
        course.Launch();
        course.Host.RunUntil(() => signals.Count >= 2, 180, "a first passage");
        course.Host.RunFrames(120);

        int passages = signals.Count(s => s.signal.subType == BoosterReactEvent.SubType.StartTeleportation);
        Assert.InRange(passages, minimumPassages, minimumPassages == 1 ? 1 : 10);
        // One passage at a time: each entry waits for the previous exit, and the ball is hidden for the delay each time.
        for (int i = 0; i + 1 < signals.Count; i++)
        {
            Assert.NotEqual(signals[i].signal.subType, signals[i + 1].signal.subType);
            if (signals[i].signal.subType == BoosterReactEvent.SubType.StartTeleportation) AssertHiddenForTheDelay(signals[i], signals[i + 1]);
        }
        if (minimumPassages > 1) return;
        Assert.False(course.Ball.isHidden);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), course.Body.velocity) < Tolerance, "the ball rolls on through B, at " + course.Body.velocity);
        Assert.True(course.BallNode.position.X > course.Node("GateB").position.X + 1, "the ball has passed B: " + course.BallNode.position);
    }
}
