using Game.Level;
using Game.Tests.LevelRun;

namespace Game.Tests.BallPlay;

public class BallAllocationTests
{
    [Fact]
    public void The_waiting_ball_the_rolling_ball_and_the_hidden_ball_allocate_nothing_per_frame()
    {
        using var course = LevelCourse.Open(failFields: LevelCourse.WideMargins + ", \"_checkBallNotMoving\": false").RunToUserPlaying();
        course.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        course.RunFrames(60);
        long waiting = GC.GetAllocatedBytesForCurrentThread() - before;

        // The launch fires its signals (new records); the run's steps after it must not allocate.
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunFrames(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        course.RunFrames(60);
        long rolling = GC.GetAllocatedBytesForCurrentThread() - before;

        course.Host.Invoke(course.Ball.Hide);
        course.RunFrames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        course.RunFrames(60);
        long hidden = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.Equal(0, waiting);
        Assert.Equal(0, rolling);
        Assert.Equal(0, hidden);
    }
}
