using Game.Level;
using Game.Tests.LevelRun;
using Engine.Core;

namespace Game.Tests.BallPlay;

public class BallAllocationTests
{
    // Signals and the HUD's occasional texts allocate now and then; something done every frame would show in every
    // window, so the quietest window of each phase must be empty.
    private static long QuietestWindow(LevelCourse course)
    {
        long quietest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            quietest = Math.Min(quietest, AllocationMeter.BytesAllocatedBy(() => course.RunFrames(20)));
        }
        return quietest;
    }

    [Fact]
    public void The_waiting_ball_the_rolling_ball_and_the_hidden_ball_allocate_nothing_per_frame()
    {
        using var course = LevelCourse.Open(failFields: LevelCourse.WideMargins + ", \"_checkBallNotMoving\": false").RunToUserPlaying();
        course.RunFrames(10);
        long waiting = QuietestWindow(course);

        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunFrames(5);
        long rolling = QuietestWindow(course);

        course.Host.Invoke(course.Ball.Hide);
        course.RunFrames(5);
        long hidden = QuietestWindow(course);

        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.True(waiting + rolling + hidden == 0, $"waiting {waiting}, rolling {rolling}, hidden {hidden}");
    }
}
