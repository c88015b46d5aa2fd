/*
 * Checks what a tap or the Space key does on a running course: whether the ball launches, which
 * ClickFxEvent is signalled and which effect plays. Each test opens its own course through the
 * Taps helper, runs it to the state it needs, acts, and then compares the level state with the
 * recorded signals. Launching and showing a tap are asserted separately, because one can happen
 * without the other. The classes of the collection defined here do not run in parallel with other
 * tests.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Game.Level;
using Game.Player;
using Game.Tests.LevelRun;

namespace Game.Tests.Taps;

/// <summary>Tap tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TapCollection
{
    /// <summary>
    /// The Collection attributes of the tap test classes use this constant, which ties them to the
    /// definition above.
    /// </summary>
    public const string Name = "Taps";
}

[Collection(TapCollection.Name)]
public class TapTests
{
    private static readonly Vector3 BlockAt = new(-1, 2, 0);

    /// <summary>
    /// One course with its tap signals and click effect; disposing it closes the course.
    /// </summary>
    private sealed class Taps : IDisposable
    {
        /// <summary>
        /// Subscribes before the course is run any further, so signals raised while the ball enters
        /// are recorded too. The effect is looked up among inactive nodes as well, since it need
        /// not be active before the first tap.
        /// </summary>
        public Taps(params string[] extraNodes)
        {
            Course = LevelCourse.Open(extraNodes: extraNodes);
            Course.Host.Signals.Subscribe<ClickFxEvent>(e => Signals.Add(e.type));
            Effect = Course.Scene.FindComponent<ClickFx>(includeInactive: true)!;
        }

        public LevelCourse Course { get; }

        public List<ClickFxEvent.Type> Signals { get; } = [];

        public ClickFx Effect { get; }

        /// <summary>
        /// Reads the effect's present state, not its history: one still playing from an earlier tap
        /// counts, so tests that tap twice stop it in between.
        /// </summary>
        public bool Played(ClickFx.HitMode mode) => Effect.GetEffect(mode)!.isPlaying;

        public bool PlayedAny() => Played(ClickFx.HitMode.HitInteractive) || Played(ClickFx.HitMode.HitInteractiveNoAction) || Played(ClickFx.HitMode.Other);

        public void Dispose() => Course.Dispose();
    }

    [Fact]
    public void A_tap_on_the_waiting_ball_launches_it_and_shows_an_interactive_tap_on_it()
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();
        int launches = 0;
        course.Impulse.triggered += (_, _) => launches++;
        // Taken before the tap, because the launched ball moves away from the spot where the
        // effect is expected.
        var ball = course.BallNode.position;

        course.Tap(ball);

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.Equal(1, launches);
        Assert.Equal([ClickFxEvent.Type.ClickBall], taps.Signals);
        Assert.True(taps.Played(ClickFx.HitMode.HitInteractive));
        // The effect belongs where the ray meets the ball, on the side facing the camera: one
        // radius from the centre towards negative z, with 0.05 units of tolerance.
        Assert.True(Vector3.Distance(ball - new Vector3(0, 0, LevelCourse.BallRadius), taps.Effect.node.position) < 0.05f);
    }

    [Fact]
    public void A_tap_on_the_ball_while_it_rolls_in_launches_nothing_and_says_so()
    {
        using var taps = new Taps();
        var course = taps.Course;
        course.RunToState(LevelState.State.BallAboutToEnter);
        // The ball is now partway through its entry; the state must still be BallAboutToEnter,
        // which the assertion after the tap confirms.
        course.RunFrames(70);

        course.Tap(course.BallNode.position);

        Assert.Equal(LevelState.State.BallAboutToEnter, course.Level.currentState);
        Assert.Equal([ClickFxEvent.Type.ClickBallNoAction], taps.Signals);
        Assert.True(taps.Played(ClickFx.HitMode.HitInteractiveNoAction));
    }

    [Fact]
    public void A_tap_on_the_ball_on_its_way_shows_nothing_at_all()
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();
        // Launches in code rather than by a tap. What the launch itself signals or plays is
        // cleared below, so that only the second tap is judged.
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        // Held still for the tap, so that the ray surely meets it.
        course.Host.Invoke(() => course.Body.velocity = Vector3.Zero);
        taps.Signals.Clear();
        taps.Effect.GetEffect(ClickFx.HitMode.HitInteractive)!.Stop(true, Engine.Rendering.ParticleStopBehavior.StopEmittingAndClear);

        course.Tap(course.BallNode.position);

        Assert.Empty(taps.Signals);
        Assert.False(taps.PlayedAny());
        // A second launch would have given the stopped ball a velocity again.
        Assert.Equal(Vector3.Zero, course.Body.velocity);
    }

    /// <summary>
    /// The block receives the click in both cases; only the answer of its handler decides between
    /// the two signals and effects.
    /// </summary>
    [Theory]
    [InlineData(true, ClickFxEvent.Type.ClickInteractive, ClickFx.HitMode.HitInteractive)]
    [InlineData(false, ClickFxEvent.Type.ClickInteractiveNoAction, ClickFx.HitMode.HitInteractiveNoAction)]
    public void A_tap_on_an_interactive_block_says_whether_it_acted(bool accepts, ClickFxEvent.Type signal, ClickFx.HitMode effect)
    {
        using var taps = new Taps(LevelCourse.TapBlock("Slider", BlockAt, accepts));
        var course = taps.Course.RunToUserPlaying();
        var target = course.Scene.FindComponent<TapTarget>()!;

        course.Tap(BlockAt);

        Assert.Equal([MouseButton.Left], target.clicks);
        Assert.Equal([signal], taps.Signals);
        Assert.True(taps.Played(effect));
    }

    [Fact]
    public void Each_tap_on_a_plain_block_fires_a_click_and_plays_the_basic_effect()
    {
        using var taps = new Taps(LevelCourse.PlainBlock("Wall", BlockAt));
        var course = taps.Course.RunToUserPlaying();

        course.Tap(BlockAt);
        Assert.True(taps.Played(ClickFx.HitMode.Other));
        // Without this stop, the first tap's effect could still be playing and satisfy the last
        // check on its own.
        taps.Effect.GetEffect(ClickFx.HitMode.Other)!.Stop(true, Engine.Rendering.ParticleStopBehavior.StopEmittingAndClear);
        course.Tap(BlockAt);

        Assert.Equal([ClickFxEvent.Type.Click, ClickFxEvent.Type.Click], taps.Signals);
        Assert.True(taps.Played(ClickFx.HitMode.Other));
        Assert.False(taps.Played(ClickFx.HitMode.HitInteractive));
    }

    /// <summary>
    /// Measured along z, a block at depth 9 has its centre 9.7 + 9 = 18.7 units from the ray's
    /// start, within the reach of 20; at depth 15 it is 24.7 units away and missed.
    /// </summary>
    [Theory]
    [InlineData(9f, true)]
    [InlineData(15f, false)]
    public void The_tap_ray_reaches_twenty_units_from_the_camera_near_plane(float depth, bool hits)
    {
        // The ray starts 9.7 units in front of the block's plane at z = 0.
        var at = new Vector3(-1, 2, depth);
        using var taps = new Taps(LevelCourse.PlainBlock("Far", at));
        var course = taps.Course.RunToUserPlaying();

        course.Tap(at);

        Assert.Equal(hits ? [ClickFxEvent.Type.Click] : [], taps.Signals);
        Assert.Equal(hits, taps.PlayedAny());
    }

    [Fact]
    public void A_tap_on_nothing_shows_nothing()
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();

        // The point must stay clear of everything in the course, or the tap would hit something.
        course.Tap(new Vector3(3, 3, 0));

        Assert.Empty(taps.Signals);
        Assert.False(taps.PlayedAny());
        Assert.Equal(LevelState.State.UserPlaying, course.Level.currentState);
    }

    /// <summary>
    /// The middle button gets the ball moving, yet the signal list stays empty: the launch does not
    /// depend on the tap being shown.
    /// </summary>
    [Fact]
    public void Any_button_launches_the_tapped_ball_but_only_the_primary_one_shows_a_tap()
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();

        course.Tap(course.BallNode.position, MouseButton.Middle);

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.Empty(taps.Signals);
    }

    [Fact]
    public void Space_launches_the_waiting_ball_with_a_tap_shown_on_it_and_does_nothing_once_it_moves()
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();
        var ball = course.BallNode.position;

        course.PressSpace();

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.Equal(new Vector3(1, 0, 0), course.Body.velocity);
        Assert.Equal([ClickFxEvent.Type.ClickBall], taps.Signals);
        Assert.True(taps.Played(ClickFx.HitMode.HitInteractive));
        // With Space there is no ray and no hit point, so the effect sits exactly at the ball's
        // centre, not on its surface as after a tap.
        Assert.Equal(ball, taps.Effect.node.position);

        // A velocity unlike the launch's (1, 0, 0), so a second launch would show by overwriting
        // it.
        course.Host.Invoke(() => course.Body.velocity = new Vector3(0, 0.5f, 0));
        course.PressSpace();
        Assert.Equal(new Vector3(0, 0.5f, 0), course.Body.velocity);
        Assert.Single(taps.Signals);
    }

    [Fact]
    public void The_launch_velocity_does_not_turn_with_the_ball()
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();
        // Turned about all three axes, so a launch direction taken from the ball's own axes would
        // no longer be (1, 0, 0).
        course.Host.Invoke(() => course.BallNode.rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0.4f, 2f));

        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));

        Assert.Equal(new Vector3(1, 0, 0), course.Body.velocity);
    }

    /// <summary>
    /// The start is noticed from the ball's position alone: 0.002 exceeds the limit of 0.001 and
    /// 0.0005 does not. No impulse is triggered either way, so the velocity stays zero.
    /// </summary>
    [Theory]
    [InlineData(0.002f, true)]
    [InlineData(0.0005f, false)]
    public void A_ball_pushed_off_its_start_point_by_more_than_a_thousandth_starts_the_run_without_a_launch(float nudge, bool starts)
    {
        using var taps = new Taps();
        var course = taps.Course.RunToUserPlaying();
        int launches = 0;
        course.Impulse.triggered += (_, _) => launches++;

        course.Host.Invoke(() => course.BallNode.position += new Vector3(nudge, 0, 0));
        course.RunFrames(2);

        Assert.Equal(starts ? LevelState.State.BallMoving : LevelState.State.UserPlaying, course.Level.currentState);
        Assert.Equal(0, launches);
        Assert.Equal(Vector3.Zero, course.Body.velocity);
    }

    /// <summary>
    /// The course starts with a score of 4. Spending 0 leaves 4 and the trigger acts; spending all
    /// 4 leaves 0, the level no longer allows interaction, and the same tap is signalled as without
    /// action.
    /// </summary>
    [Theory]
    [InlineData(0, ClickFxEvent.Type.ClickInteractive)]
    [InlineData(4, ClickFxEvent.Type.ClickInteractiveNoAction)]
    public void A_tap_on_a_puzzle_trigger_acts_while_energy_is_left(int spent, ClickFxEvent.Type signal)
    {
        using var taps = new Taps($$"""
            { "name": "Button", "layer": "MovableBlock", "position": [{{BlockAt.X}}, {{BlockAt.Y}}, 0],
              "components": [ { "type": "Engine.Physics.BoxCollider", "size": [1, 1, 1] }, { "type": "Game.Puzzle.Trigger" } ] }
            """);
        var course = taps.Course.RunToUserPlaying();
        course.Spend(spent);
        Assert.Equal(4 - spent, course.Host.Resolve<Game.Level.CurrentLevelService>().currentScore);
        Assert.Equal(spent < 4, course.Level.playerCanInteractWithBlock);

        course.Tap(BlockAt);

        Assert.Equal([signal], taps.Signals);
    }

    [Fact]
    public void A_launch_by_another_button_does_not_pass_for_the_success_of_the_next_tap()
    {
        using var taps = new Taps(LevelCourse.TapBlock("Locked", BlockAt, accepts: false));
        var course = taps.Course.RunToUserPlaying();
        // The right button launches the ball but shows no tap, so a success noted here would have
        // no signal to use it up. If it lingered, the refusing block tapped next would be reported
        // as ClickInteractive.
        course.Tap(course.BallNode.position, MouseButton.Right);
        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);

        course.Tap(BlockAt);

        // The list holds one entry, which also shows that the right-button launch signalled
        // nothing.
        Assert.Equal([ClickFxEvent.Type.ClickInteractiveNoAction], taps.Signals);
    }
}
