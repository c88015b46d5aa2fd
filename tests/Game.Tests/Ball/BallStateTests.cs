/*
 * Drives the ball through a whole level run and checks its body, position and rotation at each
 * stage: roll-in, launch, failure, win, replay, hiding and checkpoint. Tests open a course, bring
 * it to a level state, call the ball or level through the host and then step frames. Entry and
 * reset are asynchronous, so they are either run to their end or started and pumped frame by
 * frame. Frame counts stand for time at 60 frames per second.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Ball;
using Game.Level;
using Game.Recorder;
using Game.Tests.LevelRun;
using Kestrelworks.Animation;

namespace Game.Tests.BallPlay;

public class BallStateTests
{
    /// <summary>
    /// Far above the course: where a failed ball is put when a reset of its position is asked for.
    /// </summary>
    private static readonly Vector3 FailPosition = new(0, 10000, 0);

    [Fact]
    public void The_ball_is_kinematic_while_it_rolls_in_and_gets_its_own_detection_mode_back_when_it_goes_live()
    {
        // The course's ball is continuous in the level data.
        using var course = LevelCourse.Open();
        // The state just before the roll-in ends up live: the entry moves the body itself, so it
        // must be kinematic, and the mode is the speculative one until then.
        course.RunToState(LevelState.State.BallAboutToEnter);
        Assert.True(course.Body.isKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, course.Body.collisionDetectionMode);

        course.RunToUserPlaying();

        Assert.False(course.Body.isKinematic);
        Assert.False(course.Body.IsSleeping());
        Assert.Equal(CollisionDetectionMode.Continuous, course.Body.collisionDetectionMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_ball_reloads_the_level_and_leaves_the_course_only_when_asked(bool resetPosition)
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        var transitions = course.Host.Record<SceneTransitionAnimatorEvent>();
        course.Host.Invoke(course.Level.PlayerThrowBall);
        // Ten frames after the throw the position is noted, to be compared with where the ball
        // ends up after the failure.
        course.RunFrames(10);
        var before = course.BallNode.position;

        course.Host.Invoke(() => course.Ball.Fail(resetPosition));
        course.RunFrames(3);

        Assert.Equal(LevelState.State.Fail, course.Level.currentState);
        // With the reset the ball is at (0, 10000, 0). Without it the position must match exactly
        // even three frames later, which holds because the failed body is kinematic.
        Assert.Equal(resetPosition ? FailPosition : before, course.BallNode.position);
        Assert.True(course.Body.isKinematic);
        // The reload is announced some time after the failure, so the test waits up to 60 frames
        // for it.
        course.Host.RunUntil(() => transitions.Count > 0, 60);
        Assert.Equal(SceneTransitionAnimatorEvent.Type.Reload, transitions[0].type);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_win_a_failed_ball_restarts_the_replay_cycle_instead_of_reloading(bool resetPosition)
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunToState(LevelState.State.Replay, 900);
        // Recording starts only now, in the replay, so the win that led here is not counted.
        var transitions = course.Host.Record<SceneTransitionAnimatorEvent>();
        var wins = course.Host.Record<WinLevelEvent>();

        course.Host.Invoke(() => course.Ball.Fail(resetPosition));
        // The state changes within the Fail call itself, before another frame runs.
        Assert.Equal(LevelState.State.PrepareReplay, course.Level.currentState);
        course.RunToState(LevelState.State.Replay, 600);

        Assert.Empty(transitions);
        Assert.Empty(wins);
    }

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(3, 1f)]
    public void The_replay_entry_rolls_at_the_launch_speed_sped_up_with_the_replay(int replaySpeed, float seconds)
    {
        // Won with the replay off: the ball waits off the course and nothing else moves it.
        using var course = LevelCourse.Open(levelFields: "\"_disableReplay\": true").RunToUserPlaying();
        // Recorded before the launch, so that the win cannot be missed.
        var wins = course.Host.Record<WinLevelEvent>();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.Host.RunUntil(() => wins.Count > 0, 600);
        var recorder = course.Host.Resolve<GameRecorderService>();
        // The forward speed starts at 1, so speed 3 takes two increases and speed 1 takes none.
        for (int i = 1; i < replaySpeed; i++) course.Host.Invoke(recorder.IncreaseForwardSpeed);
        Assert.Equal(replaySpeed, recorder.speedIgnorePause);
        course.Host.RunTask(() => course.Ball.ResetToStart(CancellationToken.None).AsTask());

        int frames = 0;
        // Started without waiting, so the loop below can count the frames the entry takes. The
        // limit of 400 ends the loop if the entry never completes.
        var entry = course.Host.Start(() => course.Ball.AnimateEntry(CancellationToken.None).AsTask());
        while (!entry.IsCompleted && frames < 400)
        {
            course.RunFrames(1);
            frames++;
        }

        Assert.True(entry.IsCompletedSuccessfully);
        // One frame of slack either way: 3 seconds give 179 to 181 frames, and at triple speed 1
        // second gives 59 to 61.
        Assert.InRange(frames, seconds * 60 - 1, seconds * 60 + 1);
        Assert.True(Vector3.Distance(LevelCourse.StartPoint + LevelCourse.HalfHeight, course.BallNode.position) < 1e-5f);
    }

    [Fact]
    public void Entries_again_and_again_roll_the_same_way_and_one_begun_over_a_running_one_stops_it()
    {
        using var course = LevelCourse.Open(levelFields: "\"_disableReplay\": true").RunToUserPlaying();
        var wins = course.Host.Record<WinLevelEvent>();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.Host.RunUntil(() => wins.Count > 0, 600);
        (Vector3 position, Quaternion rotation) Entry()
        {
            // The reset must finish before the entry begins, and the rotation is set back by hand
            // so that runs can be compared from the same start.
            course.Host.RunTask(() => course.Ball.ResetToStart(CancellationToken.None).AsTask());
            course.BallNode.localRotation = Quaternion.Identity;
            course.Host.RunTask(() => course.Ball.AnimateEntry(CancellationToken.None).AsTask());
            return (course.BallNode.position, course.BallNode.localRotation);
        }

        var first = Entry();
        // Compared exactly, without tolerance: any rotation or offset left over from the run
        // before would show here.
        Assert.Equal(first, Entry());
        Assert.Equal(first, Entry());

        // A second entry halfway through the first: the first ends cancelled, the second rolls in from there.
        course.Host.RunTask(() => course.Ball.ResetToStart(CancellationToken.None).AsTask());
        var interrupted = course.Host.Start(() => course.Ball.AnimateEntry(CancellationToken.None).AsTask());
        course.RunFrames(60);
        var second = course.Host.Start(() => course.Ball.AnimateEntry(CancellationToken.None).AsTask());
        // Only the second entry is awaited; the first must have ended as cancelled, not completed,
        // by then.
        course.Host.RunUntil(() => second.IsCompleted, 600);

        Assert.True(interrupted.IsCanceled);
        Assert.True(second.IsCompletedSuccessfully);
        // Starting from partway along does not change the end point: it matches an undisturbed
        // entry.
        Assert.True(Vector3.Distance(first.position, course.BallNode.position) < 1e-5f);
    }

    [Fact]
    public void The_first_entry_takes_the_level_duration_and_rolls_the_ball_about_its_local_z()
    {
        using var course = LevelCourse.Open(levelFields: "\"firstAnimationDuration\": 0.5");
        course.RunToState(LevelState.State.BallAboutToEnter);
        // Ten of about thirty frames, so the ball is caught in the middle of its turn.
        course.RunFrames(10);
        var rolling = course.BallNode.localRotation;
        int frames = 10 + course.RunToState(LevelState.State.UserPlaying);

        // Half a second is 30 frames. The ten already run are added to those still needed to reach
        // the live state.
        Assert.InRange(frames, 29, 32);
        // The Z part of a rotation is the sine of half its angle, so 0.3 means a turn of at least
        // about 35 degrees. X and Y at zero show that the axis is local z alone.
        Assert.True(Math.Abs(rolling.Z) > 0.3f, rolling.ToString());
        Assert.Equal(0f, rolling.X, 5);
        Assert.Equal(0f, rolling.Y, 5);
        // one whole turn
        Assert.True(Math.Abs(Quaternion.Dot(Quaternion.Identity, course.BallNode.localRotation)) > 0.9999f);
    }

    [Fact]
    public void A_hidden_ball_is_held_where_it_vanished_though_it_keeps_its_velocity()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        // Set after the throw, so the speed is known: 3 units per second along x, or 0.05 a frame.
        course.Host.Invoke(() => course.Body.velocity = new Vector3(3, 0, 0));
        course.RunFrames(5);
        var renderer = course.BallNode.GetComponent<MeshRenderer>()!;
        var detector = course.BallNode.GetComponent<DetectBallFail>()!;

        course.Host.Invoke(course.Ball.Hide);
        var held = course.BallNode.position;
        // Checked after every frame, because a ball that drifts away and is then pulled back would
        // pass a single check at the end.
        for (int frame = 0; frame < 30; frame++)
        {
            course.RunFrames(1);
            // At most one physics step's travel from the hold, never further.
            Assert.InRange(Vector3.Distance(held, course.BallNode.position), 0f, 3f / 60f + 1e-4f);
        }
        Assert.False(renderer.enabled);
        Assert.False(detector.enabled);
        // The hold works on the position, not by stopping the body, so the ball can go on at its
        // old speed once shown.
        Assert.Equal(3f, course.Body.velocity.X, 3);

        course.Host.Invoke(course.Ball.Show);
        course.RunFrames(30);
        Assert.True(renderer.enabled);
        Assert.True(detector.enabled);
        // Thirty frames at 3 units per second carry it about 1.5 units, so more than 1 proves that
        // it moves again.
        Assert.True(course.BallNode.position.X > held.X + 1f);
    }

    [Fact]
    public void A_checkpoint_puts_the_ball_on_itself_and_throws_it()
    {
        using var course = LevelCourse.Open(extraNodes: """
            { "name": "Checkpoint", "position": [-1, 2, 0], "components": [ { "type": "Game.Ball.BallCheckpoint", "speed": 4, "_direction": [0, 1, 0] } ] }
            """).RunToUserPlaying();
        var checkpoint = course.Scene.FindComponent<BallCheckpoint>()!;

        course.Host.Invoke(checkpoint.SetBallPositionAndThrow);

        // Read right after the call with no frame run between, so the thrown ball has not yet left
        // the checkpoint. Its centre sits half its height above the node.
        Assert.Equal(new Vector3(-1, 2, 0) + LevelCourse.HalfHeight, course.BallNode.position);
        // The direction (0, 1, 0) times the speed 4.
        Assert.Equal(new Vector3(0, 4, 0), course.Body.velocity);
    }
}
