/*
 * Drives floating balls through volumes built from scene data and checks the velocity,
 * constraints, active state and bump events that result. A test builds a course, pushes the ball,
 * runs frames until a state change shows that the volume acted, and then compares. The frame
 * limits passed to RunUntil are upper bounds with slack, not expected times. Volumes are spent
 * after one use unless their data sets runOnlyOnce to false, and several tests wait for just that
 * sign.
 */
using System.Numerics;
using Engine.Physics;
using Game.Booster;
using Game.Level;
using Game.Session;
using static Game.Tests.Boosters.BoosterCourse;

namespace Game.Tests.Boosters;

/// <summary>Boosters, bumpers, force and freeze volumes acting on a floating ball that crosses them.</summary>
public class VolumeKindsTests
{
    /// <summary>
    /// Full type names, since the scene data names a component by its type as text.
    /// </summary>
    private const string Booster = "Game.Booster.BallBooster";
    private const string Bumper = "Game.Booster.BallBumper";
    private const string Force = "Game.Booster.BallBoosterForceConstraint";
    private const string Freeze = "Game.Booster.FreezePhysics";
    /// <summary>
    /// Length of one physics step in seconds. The force test relies on one step per frame, so a
    /// force of 6 on mass 1 gives 0.1 units per second each frame.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Compares the distance between the two vectors with 0.001, so one bound covers all three axes
    /// together and absorbs rounding from normalising and stepping.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: {actual}, expected {expected}");

    /// <summary>
    /// The speed is the length of the velocity, and the result is laid back along the old heading:
    /// Add turns 3 into 3 + 2 = 5, and Subtract gives 2 - 3 = -1, which reverses the ball. Rows
    /// with fields left out rely on the component's defaults.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Boosts() => new()
    {
        // booster level data, ball velocity before, after
        { "\"speedTransformation\": \"Add\", \"speed\": 2", new(3, 0, 0), new(5, 0, 0) },
        // Doubled along its own heading, whatever the booster's direction says.
        { "\"speedTransformation\": \"Multiply\", \"speed\": 2, \"newDirection\": [0, 1, 0]", new(2, 0, 1), new(4, 0, 2) },
        { "\"speedTransformation\": \"Replace\", \"speed\": 5", new(0, 0, -2), new(0, 0, -5) },
        // Slowed below zero: back the way it came.
        { "\"speedTransformation\": \"Subtract\", \"speed\": 3", new(2, 0, 0), new(-1, 0, 0) },
        { "\"speedTransformation\": \"DontChange\", \"speed\": 7", new(3, 0, 0), new(3, 0, 0) },
    };

    /// <summary>
    /// The velocity before must not be zero, because the start position comes from normalising it.
    /// The slowest rows move at 2 units per second and reach the centre in about 60 frames, half
    /// the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boosts))]
    public void A_booster_changes_the_speed_and_keeps_the_heading_then_leaves_the_course(string fields, Vector3 before, Vector3 after)
    {
        // The ball starts two units away along its heading, whichever way that is.
        using var course = Of(BallAt(-2f * Vector3.Normalize(before)), Volume("Booster", Booster, Vector3.Zero, fields));
        // The node turning inactive is the sign that the booster has acted. It also works for the
        // DontChange row, where the velocity would show nothing: that booster is spent although
        // the speed stays at 3.
        var booster = course.Node("Booster");
        course.Push(before);
        course.Host.RunUntil(() => !booster.activeSelf, 120, "the boost");

        AssertNear(after, course.Ball.velocity, "after the booster");
    }

    /// <summary>
    /// Two balls run in lanes 4 units apart along z, so each one crosses only its own booster. The
    /// pair differs just in runOnlyOnce, which makes the way back the deciding part.
    /// </summary>
    [Fact]
    public void A_booster_used_once_is_gone_on_the_way_back_and_one_kept_boosts_every_pass()
    {
        const string doubles = "\"speedTransformation\": \"Multiply\", \"speed\": 2";
        using var course = Of(BallAt(new Vector3(-2, 0, 0)), Volume("Once", Booster, Vector3.Zero, doubles),
            Volume("Kept", Booster, new Vector3(0, 0, 4), doubles + ", \"runOnlyOnce\": false"), BallAt(new Vector3(-2, 0, 4), name: "Ball2"));
        var second = course.Get<Rigidbody>("Ball2");
        // Both velocities are set in one call so that the balls start in the same frame; Push
        // takes no ball to act on, so the second body is set directly.
        course.Host.Invoke(() =>
        {
            course.Ball.velocity = new Vector3(1, 0, 0);
            second.velocity = new Vector3(1, 0, 0);
        });
        // Two units at speed 1 and two at speed 2 take about 3 seconds, or 180 frames, within the
        // limit of 240.
        course.Host.RunUntil(() => course.Ball.position.X > 2f && second.position.X > 2f, 240, "the first pass");
        AssertNear(new Vector3(2, 0, 0), course.Ball.velocity, "once, first pass");
        AssertNear(new Vector3(2, 0, 0), second.velocity, "kept, first pass");
        Assert.False(course.Node("Once").activeSelf);
        Assert.True(course.Node("Kept").activeSelf);

        // Both balls are turned round at speed 1 rather than left at 2, so a second boost shows
        // plainly as -2 against -1.
        course.Host.Invoke(() =>
        {
            course.Ball.velocity = new Vector3(-1, 0, 0);
            second.velocity = new Vector3(-1, 0, 0);
        });
        course.Host.RunUntil(() => course.Ball.position.X < -2f && second.position.X < -2f, 400, "the way back");
        AssertNear(new Vector3(-1, 0, 0), course.Ball.velocity, "once, way back");
        AssertNear(new Vector3(-2, 0, 0), second.velocity, "kept, way back");
    }

    /// <summary>
    /// Replace in a booster needs a heading to put the speed on, and a resting ball has none, so
    /// its newDirection does not help. A bumper takes the heading from newDirection and so can
    /// start a ball from rest.
    /// </summary>
    [Fact]
    public void A_still_ball_in_a_replacing_booster_stays_still_but_a_replacing_bumper_sends_it_off()
    {
        const string five = "\"speedTransformation\": \"Replace\", \"speed\": 5, \"newDirection\": [0, 0, 1], \"runOnlyOnce\": false";
        // Each ball is inside its volume from the start: the first physics step lets it in.
        using var course = Of(BallAt(Vector3.Zero), Volume("Booster", Booster, Vector3.Zero, five),
            BallAt(new Vector3(10, 0, 0), name: "Ball2"), Volume("Bumper", Bumper, new Vector3(10, 0, 0), five));
        course.Host.RunUntil(() => course.Get<BallBooster>("Booster").active && course.Get<BallBumper>("Bumper").active, 10, "both entries");

        Assert.Equal(Vector3.Zero, course.Ball.velocity);
        AssertNear(new Vector3(0, 0, 5), course.Get<Rigidbody>("Ball2").velocity, "after the bumper");
    }

    /// <summary>
    /// A bumper normalises newDirection and then applies the speed. The second row gives no speed
    /// change, so the 3 units per second are kept and shared over two axes: 3 / √2 = 2.1213 on y
    /// and on z.
    /// </summary>
    public static TheoryData<string, Vector3, int> Bumps() => new()
    {
        // bumper level data, ball velocity after, bump signals
        { "\"speedTransformation\": \"Replace\", \"speed\": 4, \"newDirection\": [0, 0, 1], \"_subType\": \"Side\"", new(0, 0, 4), 1 },
        { "\"newDirection\": [0, 1, 1]", new(0, 2.1213f, 2.1213f), 1 },
        { "\"speedTransformation\": \"Replace\", \"speed\": 4, \"newDirection\": [0, 0, 1], \"_hidden\": true", new(0, 0, 4), 0 },
        // No direction: the ball stops where it touched the bumper.
        { "\"speedTransformation\": \"Replace\", \"speed\": 4", Vector3.Zero, 1 },
    };

    [Theory]
    [MemberData(nameof(Bumps))]
    public void A_bumper_redirects_the_ball_and_tells_the_bump_unless_hidden(string fields, Vector3 after, int signals)
    {
        using var course = Of(BallAt(new Vector3(-2, 0, 0)), Volume("Bumper", Bumper, Vector3.Zero, fields));
        // Recording has to start before the push, or the bump event would be missed.
        var bumps = course.Host.Record<BoosterReactEvent>();
        var bumper = course.Get<BallBumper>("Bumper");
        course.Push(new Vector3(3, 0, 0));
        // A bumper that has been used switches its own component off, unlike a booster, which
        // deactivates its node.
        course.Host.RunUntil(() => !bumper.enabled, 120, "the bump");

        AssertNear(after, course.Ball.velocity, "after the bump");
        Assert.Equal(signals, bumps.Count);
        // Assert.All passes on an empty list, so for the hidden row the count above is what proves
        // that no event was sent.
        Assert.All(bumps, e =>
        {
            Assert.Same(bumper, e.sender);
            Assert.Equal(BoosterReactEvent.Type.Bump, e.type);
            Assert.Equal(bumper.subType, e.subType);
            Assert.False(e.isReplay);
        });
        // Used once: the component is off, the bumper stays on the course.
        Assert.True(bumper.node.activeSelf);
    }

    [Fact]
    public void A_bumper_used_once_neither_redirects_nor_bumps_on_the_next_pass()
    {
        using var course = Of(BallAt(new Vector3(-2, 0, 0)), Volume("Bumper", Bumper, Vector3.Zero, "\"newDirection\": [-1, 0, 0]"));
        var bumps = course.Host.Record<BoosterReactEvent>();
        course.Push(new Vector3(3, 0, 0));
        course.Host.RunUntil(() => course.Ball.velocity.X < 0, 120, "the bump back");
        // The ball must be clear of the bumper before the second push; otherwise it would still be
        // inside and no new entry would be tested.
        course.Host.RunUntil(() => course.Ball.position.X < -1.5f, 120, "the way back");

        // Push replaces the velocity: the ball comes back at -3 and leaves at 3, the value
        // expected again after it has crossed the used bumper.
        course.Push(new Vector3(3, 0, 0));
        course.Host.RunUntil(() => course.Ball.position.X > 2f, 120, "the second pass");
        Assert.Single(bumps);
        AssertNear(new Vector3(3, 0, 0), course.Ball.velocity, "through the used bumper");
    }

    /// <summary>
    /// The direction has length 2 on purpose of the check: a gain of 0.1 and not 0.2 per step shows
    /// that only its heading counts. The volume is 20 high, so the rising ball leaves it through
    /// the side and not through the top.
    /// </summary>
    [Fact]
    public void A_force_volume_pushes_the_ball_once_per_physics_step_while_it_is_inside_and_never_outside()
    {
        // 6 force units up on a body of mass 1: 0.1 units per second more each step.
        using var course = Of(BallAt(new Vector3(-2, 0, 0)), Volume("Wind", Force, Vector3.Zero, "\"_force\": 6, \"newDirection\": [0, 2, 0]", size: new Vector3(1, 20, 1)));
        var wind = course.Get<BallBoosterForceConstraint>("Wind");
        var ball = course.Ball;
        course.Push(new Vector3(3, 0, 0));
        int inside = 0;
        float previous = 0f;
        // At 3 units per second, 100 frames carry the ball 5 units, from x = -2 to x = 3, so the
        // loop covers the approach, the crossing and the time after it.
        for (int frame = 0; frame < 100; frame++)
        {
            // The push of a step is decided before the step, from where the ball was.
            bool pushed = wind.active;
            course.Host.RunFrames(1);
            float gain = ball.velocity.Y - previous;
            Assert.True(MathF.Abs(gain - (pushed ? 6f * Step : 0f)) < 1e-4f, $"frame {frame}: inside {pushed}, gained {gain}");
            previous = ball.velocity.Y;
            if (pushed) inside++;
        }
        // One unit of width at 3 units per second is 20 steps; the range leaves room for the
        // ball's size and for how entry and exit fall on the steps. The lower bound also fails a
        // run in which the ball was not pushed at all.
        Assert.InRange(inside, 10, 30);
        // Used once: gone once the ball is out.
        Assert.False(wind.node.activeSelf);
    }

    [Fact]
    public void A_force_volume_pushes_nothing_while_the_game_is_paused()
    {
        // The level nodes and the BallMoving state are needed here because the pause has to be
        // accepted, which is asserted below. The volume is 40 long so that the ball is still
        // inside after the pause.
        using var course = Of(LevelNodes, BallAt(new Vector3(-20.5f, 0, 0)), Volume("Wind", Force, Vector3.Zero, "\"_force\": 6, \"newDirection\": [1, 0, 0]", size: new Vector3(40, 1, 1)));
        var wind = course.Get<BallBoosterForceConstraint>("Wind");
        var pause = course.Host.Resolve<PlayPauseService>();
        course.SetLevelState(LevelState.State.BallMoving);
        course.Push(new Vector3(1, 0, 0));
        course.Host.RunUntil(() => wind.active, 60, "the entry");
        course.Host.RunFrames(10);
        course.Host.Invoke(() => pause.pause = true);
        Assert.True(pause.pause, "the pause is allowed in the run");
        var held = course.Ball.velocity;

        course.Host.RunFrames(30);
        // Exact equality: a single step of push during the pause would already add 0.1.
        Assert.Equal(held, course.Ball.velocity);

        course.Host.Invoke(() => pause.pause = false);
        course.Host.RunFrames(10);
        // Ten steps at 6 / 60 each add 1 unit per second along x. More would mean that the push
        // missed during the pause was made up afterwards.
        AssertNear(held + new Vector3(1, 0, 0), course.Ball.velocity, "ten steps of push after the pause");
    }

    [Fact]
    public void A_freeze_volume_holds_the_balls_height_while_inside_and_gives_its_own_axes_back_on_the_way_out()
    {
        // The ball falls under gravity; it already had its turns about x locked.
        var ball = BallAt(new Vector3(-2, 0, 0), gravity: true).Replace("\"angularDrag\": 0", "\"angularDrag\": 0, \"constraints\": \"FreezeRotationX\"", StringComparison.Ordinal);
        // The volume locks two axes while the body already has a third locked, so both adding to
        // the existing locks and removing only its own can be seen. It is 6 high to catch the
        // ball, which has been falling since the start.
        using var course = Of(ball, Volume("Freeze", Freeze, new Vector3(0, 0, 0), "\"_constraintsToAdd\": \"FreezePositionY, FreezeRotationZ\"", size: new Vector3(2, 6, 1)));
        var freeze = course.Get<FreezePhysics>("Freeze");
        var body = course.Ball;
        course.Push(new Vector3(4, 0, 0));
        course.Host.RunUntil(() => freeze.active, 60, "the entry");
        float height = body.position.Y;
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationZ, body.constraints);

        course.Host.RunUntil(() => !freeze.active, 60, "the exit");
        // Held at the height it entered at, all the way through (the step it left in moves it a little).
        Assert.True(MathF.Abs(body.position.Y - height) < 0.01f, $"from {height} to {body.position.Y}");
        // Clearing every constraint on exit would fail here, since the lock about x belongs to the
        // body and has to survive.
        Assert.Equal(RigidbodyConstraints.FreezeRotationX, body.constraints);
        float leftAt = body.position.Y;
        course.Host.RunFrames(20);
        Assert.True(body.position.Y < leftAt - 0.1f, "falling again: " + body.position.Y);
    }
}
