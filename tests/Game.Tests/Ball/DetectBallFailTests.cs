/*
 * Checks when a live ball counts as failed: outside the camera's bounds, fallen too low, or too
 * slow for a second. Each test opens a course whose level data widens or disables the checks it
 * does not want, so that one cause alone decides the outcome. Most then launch the ball through
 * Moving, place it with Put, and read the level state after a few frames.
 */
using System.Numerics;
using Game.Ball;
using Game.Level;
using Game.Session;
using Game.Tests.LevelRun;

namespace Game.Tests.BallPlay;

/// <summary>
/// The fail checks of the live ball. No level camera announces itself on the course, so the camera's bounds are the
/// zero box at the origin, grown by the margins only.
/// </summary>
public class DetectBallFailTests
{
    /// <summary>
    /// Y is the room above and W the room below, as the cases further down show; X and Z are left
    /// for the sides.
    /// </summary>
    private const string DefaultMargins = "\"_cameraBoundingBoxMargins\": { \"X\": 1, \"Y\": 30, \"Z\": 1, \"W\": 1 }";
    private const string NoStopCheck = "\"_checkBallNotMoving\": false";
    private static readonly Vector3 FailPosition = new(0, 10000, 0);

    /// <summary>
    /// Waits until the ball is live before throwing, then hands back a course in the moving state.
    /// The caller disposes of it.
    /// </summary>
    private static LevelCourse Moving(string failFields)
    {
        var course = LevelCourse.Open(failFields: failFields).RunToUserPlaying();
        course.Host.Invoke(course.Level.PlayerThrowBall);
        return course;
    }

    /// <summary>
    /// The velocity is cleared first, so that the ball is judged at the given place and not after
    /// drifting on from it.
    /// </summary>
    private static void Put(LevelCourse course, Vector3 at) => course.Host.Invoke(() =>
    {
        course.Body.velocity = Vector3.Zero;
        course.BallNode.position = at;
    });

    /// <summary>
    /// The edge itself is still inside: 1 and -1 pass while 1.1 and -1.1 fail. The upper edge is
    /// tried from both sides at 29 and 31.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 29f, false)]
    [InlineData(0.8f, 31f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(1.1f, 0f, true)]
    [InlineData(-1.1f, 0f, true)]
    [InlineData(0.8f, -1f, false)]
    [InlineData(0.8f, -1.1f, true)]
    public void With_the_default_margins_the_ball_may_go_one_unit_past_the_sides_and_bottom_and_thirty_above(float x, float y, bool fails)
    {
        // (clear of the finishing line at the origin)
        using var course = Moving(DefaultMargins + ", " + NoStopCheck);
        Put(course, new Vector3(x, y, 0));
        course.RunFrames(2);

        Assert.Equal(fails ? LevelState.State.Fail : LevelState.State.BallMoving, course.Level.currentState);
        // Leaving the view also takes the ball off the course, unlike stopping, which leaves it in
        // place.
        if (fails) Assert.Equal(FailPosition, course.BallNode.position);
    }

    /// <summary>
    /// The limit itself fails: -20 is already too low, and -19.99 is not. With 100 units of room
    /// below, the view ends well under all three heights.
    /// </summary>
    [Theory]
    [InlineData(-20f, true)]
    [InlineData(-19.99f, false)]
    [InlineData(-25f, true)]
    public void A_ball_fails_once_its_height_is_not_above_minus_twenty(float y, bool fails)
    {
        // A view reaching far down, so only the fall can fail the ball.
        using var course = Moving("\"_cameraBoundingBoxMargins\": { \"X\": 1, \"Y\": 30, \"Z\": 1, \"W\": 100 }, " + NoStopCheck);
        Put(course, new Vector3(0, y, 0));
        course.RunFrames(2);

        Assert.Equal(fails ? LevelState.State.Fail : LevelState.State.BallMoving, course.Level.currentState);
    }

    [Fact]
    public void A_slow_ball_fails_after_a_second_in_place_and_a_single_faster_step_starts_the_count_again()
    {
        using var course = Moving(LevelCourse.WideMargins);
        // Moving, but slowly enough to count as stopped.
        course.Host.Invoke(() => course.Body.velocity = new Vector3(0.1f, 0, 0));
        course.RunFrames(30);
        // One step at 6 units per second
        course.Host.Invoke(() => course.BallNode.position += new Vector3(0.1f, 0, 0));
        // Thirty slow frames and these fifty make eighty, more than the second allowed. The ball
        // is still live only because the fast step between them cleared the count.
        course.RunFrames(50);
        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);

        int frames = course.RunToState(LevelState.State.Fail, 30);

        // a second of slowness after the fast step: about 60 steps in all, 50 of them already run
        Assert.InRange(50 + frames, 59, 62);
        var stoppedAt = course.BallNode.position;
        course.RunFrames(2);
        Assert.True(stoppedAt.Y < 100f, "a ball that stops stays where it stopped");
    }

    [Fact]
    public void Without_the_stop_check_a_ball_at_rest_never_fails()
    {
        using var course = Moving(LevelCourse.WideMargins + ", " + NoStopCheck);
        // Three seconds, three times what would fail a ball at rest with the check on.
        course.RunFrames(180);
        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
    }

    [Fact]
    public void Enabling_the_detector_starts_the_stop_count_again()
    {
        using var course = Moving(LevelCourse.WideMargins);
        var detector = course.BallNode.GetComponent<DetectBallFail>()!;
        // Forty-five frames before and after the switch make ninety in all, but neither stretch
        // reaches sixty by itself.
        course.RunFrames(45);
        course.Host.Invoke(() => detector.enabled = false);
        course.Host.Invoke(() => detector.enabled = true);
        course.RunFrames(45);

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        // The count does run on after the restart: about fifteen more frames complete the second.
        course.RunToState(LevelState.State.Fail, 30);
    }

    [Fact]
    public void A_ball_waiting_on_its_start_point_never_fails()
    {
        using var course = LevelCourse.Open(failFields: DefaultMargins).RunToUserPlaying();
        // The stop check is left on here, so three seconds at rest show that it does not apply
        // before the launch.
        course.RunFrames(180);
        Assert.Equal(LevelState.State.UserPlaying, course.Level.currentState);
    }

    [Fact]
    public void Nothing_is_checked_while_the_game_is_paused()
    {
        using var course = Moving(LevelCourse.WideMargins);
        var pause = course.Host.Resolve<PlayPauseService>();
        course.Host.Invoke(() => pause.pause = true);
        Assert.True(pause.pause);
        // Already below the fall limit of -20, and the 120 frames that follow are also longer than
        // the stop check allows, so either check would fail the ball if it ran.
        Put(course, new Vector3(0, -30, 0));
        course.RunFrames(120);
        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);

        course.Host.Invoke(() => pause.pause = false);
        // The ball was not moved again: the same position fails it as soon as the checks resume.
        course.RunFrames(2);
        Assert.Equal(LevelState.State.Fail, course.Level.currentState);
    }
}
