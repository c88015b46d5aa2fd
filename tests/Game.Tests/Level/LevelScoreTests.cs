/*
 * Fires block action events at a running level and reads the score held by CurrentLevelService.
 * The phase of the run decides the sign: a completed player action costs a point before the
 * launch, earns one while the ball moves and counts for nothing afterwards. Each action has an id,
 * and completions that share an id count once, so tests that need separate actions must use
 * separate ids.
 */
using Game.Level;
using Game.Puzzle;

namespace Game.Tests.LevelRun;

/// <summary>Which block actions change the score: the course starts at 4 of 6.</summary>
public class LevelScoreTests
{
    /// <summary>
    /// The score is nullable, so reading it when there is none throws and fails the test.
    /// </summary>
    private static int Score(LevelCourse course) => course.Host.Resolve<CurrentLevelService>().currentScore!.Value;

    [Fact]
    public void Actions_before_the_launch_cost_a_point_those_while_the_ball_moves_earn_one_and_the_replay_changes_nothing()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Spend(2);
        Assert.Equal(2, Score(course));

        // Changes the phase without pushing the ball, so the score can be checked without the ball
        // reaching the finish or failing first.
        course.Host.Invoke(course.Level.PlayerThrowBall);
        course.Spend(1);
        Assert.Equal(3, Score(course));

        course.Host.Invoke(course.Level.BallReachTheEndAndForget);
        // Listed in the order the level passes through them, since each RunToState goes on from
        // the state before. The score goes 4 - 2 = 2, then 2 + 1 = 3, and must stay 3 through all
        // three.
        foreach (var state in new[] { LevelState.State.PrepareReplay, LevelState.State.PrepareReplayBallAboutToEnter, LevelState.State.Replay })
        {
            course.RunToState(state, 600);
            course.Spend(1);
        }
        Assert.Equal(3, Score(course));
    }

    [Fact]
    public void One_action_moving_several_blocks_changes_the_score_once()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        var scores = course.Host.Record<CurrentScoreChangedEvent>();
        int id = ActionIds.Next();

        // Three completions with one id stand for one action that moved three blocks: the score
        // goes from 4 to 3, not to 1.
        for (int block = 0; block < 3; block++) course.Host.Fire(course.Completed(id));
        course.Host.Invoke(course.Level.PlayerThrowBall);
        // Still the same action when its last block completes after the launch.
        course.Host.Fire(course.Completed(id));

        // Counting the completion after the launch as a new action would earn a point and add a
        // second event with 4.
        Assert.Equal([new CurrentScoreChangedEvent(3)], scores);
    }

    /// <summary>
    /// The last value is the change from the starting 4. BotReplay counts like User, while Replay
    /// does not; a User action flagged as a replay does not count either.
    /// </summary>
    [Theory]
    [InlineData(Trigger.InputType.User, false, TriggerReactEvent.Type.ActionComplete, -1)]
    [InlineData(Trigger.InputType.BotReplay, false, TriggerReactEvent.Type.ActionComplete, -1)]
    [InlineData(Trigger.InputType.Collision, false, TriggerReactEvent.Type.ActionComplete, 0)]
    [InlineData(Trigger.InputType.Trigger, false, TriggerReactEvent.Type.ActionComplete, 0)]
    [InlineData(Trigger.InputType.Replay, false, TriggerReactEvent.Type.ActionComplete, 0)]
    [InlineData(Trigger.InputType.User, true, TriggerReactEvent.Type.ActionComplete, 0)]
    [InlineData(Trigger.InputType.User, false, TriggerReactEvent.Type.StartAction, 0)]
    [InlineData(Trigger.InputType.User, false, TriggerReactEvent.Type.StartCancel, 0)]
    public void Only_the_players_completed_actions_count(Trigger.InputType inputType, bool isReplay, TriggerReactEvent.Type type, int change)
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        var react = new TriggerReactEvent(course.BallNode, type, TriggerReactEvent.SubType.Rotate, inputType, ActionIds.Next());

        // The flag is set by building a second event from the first, so all the other values stay
        // the same.
        course.Host.Fire(new TriggerReactEvent(react, isReplay));

        Assert.Equal(4 + change, Score(course));
    }

    [Fact]
    public void An_action_that_did_not_count_leaves_its_id_free_for_the_completion_that_does()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        int id = ActionIds.Next();

        // If this uncounted completion used up the id, the next one would be taken for a repeat
        // and the score would stay at 4.
        course.Host.Fire(course.Completed(id, Trigger.InputType.Collision));
        course.Host.Fire(course.Completed(id));

        Assert.Equal(3, Score(course));
    }

    [Fact]
    public void A_gain_at_the_maximum_changes_nothing_and_fires_nothing()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Host.Invoke(course.Level.PlayerThrowBall);
        // Two gains take the score from 4 to its maximum of 6. Recording starts after them, so
        // their events are not in the list.
        course.Spend(2);
        Assert.Equal(6, Score(course));
        var scores = course.Host.Record<CurrentScoreChangedEvent>();

        course.Spend(1);

        Assert.Equal(6, Score(course));
        Assert.Empty(scores);
    }
}
