/*
 * Checks the behaviour shared by the game's booster and constraint volumes, using a probe volume
 * that records its entries and exits. The speed rules are tested as a plain calculation, and the
 * redirect by handing the probe a ball directly. The remaining tests push a floating ball or other
 * bodies through the volume and let physics report the contacts. Where the course includes the
 * level nodes, the level state decides whether those contacts count, so it is set before the ball
 * is pushed.
 */
using System.Numerics;
using Game.Booster;
using Game.Level;
using static Game.Booster.BaseBoosterOrConstraint;
using static Game.Tests.Boosters.BoosterCourse;

namespace Game.Tests.Boosters;

/// <summary>What every volume shares: the speed rules, the redirect, and when the ball counts as in or out.</summary>
public class BaseBoosterOrConstraintTests
{
    /// <summary>
    /// The type name as written in level data; Get&lt;ProbeVolume&gt; later fetches the component
    /// made from it.
    /// </summary>
    private const string Probe = "Game.Tests.Boosters.ProbeVolume";

    /// <summary>
    /// Columns are the rule, the ball's current speed, the volume's operand and the expected speed.
    /// For example, Subtract with 1 and 3 gives 1 - 3 = -2.
    /// </summary>
    public static TheoryData<SpeedTransformation, float, float, float> Speeds() => new()
    {
        { SpeedTransformation.DontChange, 3f, 2f, 3f },
        { SpeedTransformation.DontChange, 0f, 2f, 0f },
        { SpeedTransformation.Add, 3f, 2f, 5f },
        { SpeedTransformation.Add, 0f, 2f, 2f },
        { SpeedTransformation.Add, 1f, -3f, -2f },
        { SpeedTransformation.Multiply, 3f, 2f, 6f },
        { SpeedTransformation.Multiply, 3f, 0f, 0f },
        { SpeedTransformation.Multiply, 0f, 4f, 0f },
        { SpeedTransformation.Multiply, 3f, -1f, -3f },
        { SpeedTransformation.Replace, 3f, 5f, 5f },
        { SpeedTransformation.Replace, 0f, 5f, 5f },
        { SpeedTransformation.Replace, 3f, 0f, 0f },
        { SpeedTransformation.Replace, 3f, -2f, -2f },
        { SpeedTransformation.Subtract, 3f, 2f, 1f },
        { SpeedTransformation.Subtract, 3f, 3f, 0f },
        // Not clamped: below zero the ball goes back.
        { SpeedTransformation.Subtract, 1f, 3f, -2f },
        { SpeedTransformation.Subtract, 0f, 0.5f, -0.5f },
        // A value the rules do not know leaves the speed alone.
        { (SpeedTransformation)99, 3f, 2f, 3f },
    };

    /// <summary>
    /// The calculation is static and needs no course, so these cases run without booting the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Speeds))]
    public void Each_transformation_makes_its_speed_at_the_boundaries(SpeedTransformation rule, float current, float operand, float expected) =>
        Assert.Equal(expected, CalculateSpeed(rule, current, operand));

    /// <summary>
    /// The current speed is the length of the velocity, whatever its heading: (0, 0, -2) counts as
    /// 2 and becomes (2, 0, 0) along +x. The operand is applied to that length, and the result is
    /// then laid along the volume's direction, turned with the volume.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Redirects() => new()
    {
        // volume level data, ball velocity before, volume rotation (Euler degrees), expected velocity
        { "\"speedTransformation\": \"Replace\", \"speed\": 5, \"newDirection\": [0, 0, 1]", Vector3.Zero, Vector3.Zero, new(0, 0, 5) },
        { "\"speedTransformation\": \"Multiply\", \"speed\": 2, \"newDirection\": [0, 1, 0]", new(3, 0, 0), Vector3.Zero, new(0, 6, 0) },
        // Slowed below zero: sent back against the direction.
        { "\"speedTransformation\": \"Subtract\", \"speed\": 4, \"newDirection\": [1, 0, 0]", new(3, 0, 0), Vector3.Zero, new(-1, 0, 0) },
        // Speed kept; a long direction counts as one unit.
        { "\"newDirection\": [4, 0, 0]", new(0, 0, -2), Vector3.Zero, new(2, 0, 0) },
        // No direction, or one too short to head anywhere: stopped.
        { "\"speedTransformation\": \"Replace\", \"speed\": 5", new(3, 0, 0), Vector3.Zero, Vector3.Zero },
        { "\"speedTransformation\": \"Replace\", \"speed\": 5, \"newDirection\": [0.000005, 0, 0]", new(3, 0, 0), Vector3.Zero, Vector3.Zero },
        // A volume turned a quarter about y sends +x to -z.
        { "\"speedTransformation\": \"Replace\", \"speed\": 2, \"newDirection\": [1, 0, 0]", new(1, 0, 0), new(0, 90, 0), new(0, 0, -2) },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void The_redirect_sends_the_ball_along_the_volumes_direction_at_the_transformed_speed(string fields, Vector3 before, Vector3 rotation, Vector3 expected)
    {
        // The ball waits ten units from the volume, so no contact interferes and only the direct
        // calls below act on it.
        using var course = Of(BallAt(new Vector3(0, 0, -10)), Volume("Volume", Probe, Vector3.Zero, fields, rotation: rotation));
        var probe = course.Get<ProbeVolume>("Volume");
        course.Host.Invoke(() =>
        {
            course.Ball.velocity = before;
            // The redirect takes no ball as an argument; it works on the one the volume holds, so
            // Hold has to come first.
            probe.Hold(course.Ball);
            probe.ChangeBallDirection();
        });

        var after = course.Ball.velocity;
        // A small tolerance, because normalising the direction and turning it by the volume's
        // rotation leave rounding errors.
        Assert.True(Vector3.Distance(expected, after) < 1e-4f, $"{fields}: {after}, expected {expected}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_redirect_stops_the_spin_only_when_asked(bool clearRotation)
    {
        var fields = "\"speedTransformation\": \"Replace\", \"speed\": 2, \"newDirection\": [1, 0, 0], \"clearRotation\": " + (clearRotation ? "true" : "false");
        using var course = Of(BallAt(new Vector3(0, 0, -10)), Volume("Volume", Probe, Vector3.Zero, fields));
        var probe = course.Get<ProbeVolume>("Volume");
        var spin = new Vector3(0, 4, 1);
        course.Host.Invoke(() =>
        {
            // Only spin is given and the ball stands still. Replace sets the speed without regard
            // to the old one, so the velocity still becomes (2, 0, 0) in both cases.
            course.Ball.angularVelocity = spin;
            probe.Hold(course.Ball);
            probe.ChangeBallDirection();
        });

        // Without the flag the spin must come through unchanged, not merely stay above zero.
        Assert.Equal(clearRotation ? Vector3.Zero : spin, course.Ball.angularVelocity);
        Assert.Equal(new Vector3(2, 0, 0), course.Ball.velocity);
    }

    [Fact]
    public void A_ball_crossing_a_volume_of_three_colliders_enters_once_and_leaves_once()
    {
        // Boxes 0.6 wide centred at -0.4, 0 and 0.4 overlap by 0.2, so the ball touches the next
        // one before leaving the last. There are no level nodes in this course, and the volume
        // takes the ball in without them.
        using var course = Of(BallAt(new Vector3(-3, 0, 0)),
            Volume("Volume", Probe, Vector3.Zero, size: new Vector3(0.6f, 1, 1), parts: [new(-0.4f, 0, 0), Vector3.Zero, new(0.4f, 0, 0)]));
        var probe = course.Get<ProbeVolume>("Volume");
        var ball = course.Ball;
        // At 3 units per second the ball covers 0.05 a frame, so the limit of 120 frames allows 6
        // units of travel, enough for each wait below.
        course.Push(new Vector3(3, 0, 0));

        course.Host.RunUntil(() => probe.entries.Count > 0, 120, "the entry");
        Assert.True(probe.active);
        Assert.Same(ball, probe.currentBallBody);
        // What the probe saw at the moment of entry: already active and already holding the ball.
        Assert.Equal((true, ball), (probe.entries[0].active, probe.entries[0].body));
        // Half-way through, inside all three boxes at once or crossing from one to the next: still one entry.
        course.Host.RunUntil(() => ball.position.X > 0.2f, 120, "the middle");
        Assert.Single(probe.entries);
        // The ball's trailing edge is now past -0.05 and the first box ends at -0.1. Leaving that
        // one collider must not count as leaving the volume.
        Assert.Empty(probe.exits);

        course.Host.RunUntil(() => ball.position.X > 2f, 120, "the far side");
        Assert.Single(probe.entries);
        var exit = Assert.Single(probe.exits);
        // The body is still held while the subclass lets go of it, and only then forgotten.
        Assert.Equal((false, ball), (exit.active, exit.body));
        Assert.False(probe.active);
        Assert.Null(probe.currentBallBody);

        // Back through: a second crossing is a second entry.
        course.Push(new Vector3(-3, 0, 0));
        // Totals of two and two show that the first exit left nothing behind that would block or
        // double the next crossing.
        course.Host.RunUntil(() => ball.position.X < -2f, 120, "the way back");
        Assert.Equal(2, probe.entries.Count);
        Assert.Equal(2, probe.exits.Count);
    }

    [Fact]
    public void Only_the_balls_colliding_node_counts()
    {
        // A crate crossing the volume, and a body tagged as the ball whose collider is a child not tagged as its colliding node.
        const string crate = """
            { "name": "Crate", "position": [-3, 0, 2],
              "components": [ { "type": "Engine.Physics.Rigidbody", "useGravity": false }, { "type": "Engine.Physics.SphereCollider", "radius": 0.25 } ] }
            """;
        // The body carries the ball's tag but its collider's node does not carry the colliding
        // one, so a check of the body alone would wrongly let it in.
        const string decoy = """
            { "name": "Decoy", "tag": "Ball", "position": [-3, 0, -2],
              "components": [ { "type": "Engine.Physics.Rigidbody", "useGravity": false } ],
              "children": [ { "name": "Shell", "components": [ { "type": "Engine.Physics.SphereCollider", "radius": 0.25 } ] } ] }
            """;
        // Six units deep, so the box reaches from z -3 to 3 and both bodies, at z 2 and -2, pass
        // through it.
        using var course = Of(crate, decoy, Volume("Volume", Probe, Vector3.Zero, size: new Vector3(1, 1, 6)));
        var probe = course.Get<ProbeVolume>("Volume");
        course.Host.Invoke(() =>
        {
            course.Get<Engine.Physics.Rigidbody>("Crate").velocity = new Vector3(3, 0, 0);
            course.Get<Engine.Physics.Rigidbody>("Decoy").velocity = new Vector3(3, 0, 0);
        });
        // Both start at the same x with the same speed, so once the crate is across the decoy is
        // too.
        course.Host.RunUntil(() => course.Node("Crate").position.X > 2f, 120, "the crossing");

        Assert.Empty(probe.entries);
        Assert.Empty(probe.exits);
        Assert.False(probe.active);
    }

    /// <summary>
    /// BallMoving is left out: it is the live run, in which the volume does act.
    /// </summary>
    public static TheoryData<LevelState.State> StatesOutsideTheRun() => new()
    {
        LevelState.State.Init, LevelState.State.BallEntry, LevelState.State.BallAboutToEnter, LevelState.State.UserPlaying,
        LevelState.State.PrepareReplay, LevelState.State.PrepareReplayBallAboutToEnter, LevelState.State.Replay, LevelState.State.Fail,
    };

    [Theory]
    [MemberData(nameof(StatesOutsideTheRun))]
    public void Outside_the_live_run_no_volume_takes_the_ball_in(LevelState.State state)
    {
        // The redirect points upward, so a volume that wrongly acted would also show in the ball's
        // velocity.
        using var course = Of(LevelNodes, BallAt(new Vector3(-3, 0, 0)), Volume("Volume", Probe, Vector3.Zero, "\"redirect\": true, \"newDirection\": [0, 1, 0]"));
        var probe = course.Get<ProbeVolume>("Volume");
        course.SetLevelState(state);
        course.Push(new Vector3(3, 0, 0));
        course.Host.RunUntil(() => course.Ball.position.X > 2f, 120, "the crossing");

        Assert.Empty(probe.entries);
        Assert.Empty(probe.exits);
        // The flag is set in all of the listed states, even in those before the launch, so it
        // means "not the live run" rather than a replay alone.
        Assert.True(probe.isReplaying);
        // Not redirected: the ball went straight through.
        Assert.Equal(new Vector3(3, 0, 0), course.Ball.velocity);
    }

    [Fact]
    public void In_the_live_run_the_volume_takes_the_ball_in_and_acts()
    {
        using var course = Of(LevelNodes, BallAt(new Vector3(-3, 0, 0)), Volume("Volume", Probe, Vector3.Zero, "\"redirect\": true, \"newDirection\": [0, 1, 0]"));
        var probe = course.Get<ProbeVolume>("Volume");
        course.SetLevelState(LevelState.State.BallMoving);
        course.Push(new Vector3(3, 0, 0));
        course.Host.RunUntil(() => probe.entries.Count > 0, 120, "the entry");

        Assert.False(probe.isReplaying);
        // No speed rule is given, so the speed of 3 is kept and only the heading changes, from +x
        // to +y.
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), course.Ball.velocity) < 1e-4f, "redirected up: " + course.Ball.velocity);
    }

    [Fact]
    public void A_ball_leaving_after_the_run_ended_stays_held_until_an_exit_in_a_live_run()
    {
        using var course = Of(LevelNodes, BallAt(new Vector3(-3, 0, 0)), Volume("Volume", Probe, Vector3.Zero));
        var probe = course.Get<ProbeVolume>("Volume");
        var ball = course.Ball;
        course.SetLevelState(LevelState.State.BallMoving);
        course.Push(new Vector3(3, 0, 0));
        course.Host.RunUntil(() => probe.active, 120, "the entry");

        // The state changes while the ball is still inside, so its exit falls outside the live
        // run.
        course.SetLevelState(LevelState.State.PrepareReplay);
        course.Host.RunUntil(() => ball.position.X > 2f, 120, "the far side");
        Assert.Empty(probe.exits);
        // The ignored exit leaves the volume active and holding a ball that is in fact two units
        // away. Code that reads the held body must allow for that.
        Assert.True(probe.active);
        Assert.Same(ball, probe.currentBallBody);

        course.SetLevelState(LevelState.State.BallMoving);
        course.Push(new Vector3(-3, 0, 0));
        course.Host.RunUntil(() => ball.position.X < -2f, 120, "the way back");
        // The return counts as a new entry although the first was never closed, so two entries end
        // with one exit. That exit clears the held ball.
        Assert.Equal(2, probe.entries.Count);
        Assert.Single(probe.exits);
        Assert.False(probe.active);
        Assert.Null(probe.currentBallBody);
    }

    [Fact]
    public void A_ball_already_inside_when_the_run_begins_is_not_let_go_of_when_it_leaves()
    {
        using var course = Of(LevelNodes, BallAt(new Vector3(0, 0, 0)), Volume("Volume", Probe, Vector3.Zero));
        var probe = course.Get<ProbeVolume>("Volume");
        // The ball starts at the volume's centre. The three frames let physics report the contact
        // while the state still makes the volume ignore it.
        course.SetLevelState(LevelState.State.UserPlaying);
        course.Host.RunFrames(3);

        // Going live does not make up for the ignored entry: the contact is not reported again for
        // a ball already inside.
        course.SetLevelState(LevelState.State.BallMoving);
        course.Push(new Vector3(3, 0, 0));
        course.Host.RunUntil(() => course.Ball.position.X > 2f, 120, "the far side");

        // An exit counts only if the volume took the ball in before, so subclasses are not asked
        // to let go of a ball they never held.
        Assert.Empty(probe.entries);
        Assert.Empty(probe.exits);
        Assert.False(probe.active);
    }
}
