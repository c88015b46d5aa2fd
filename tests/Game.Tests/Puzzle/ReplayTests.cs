using System.Numerics;
using Game.Level;
using Game.Puzzle;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>In the replay the recorder moves the blocks; the signals it fires again start no step.</summary>
public class ReplayTests
{
    [Fact]
    public void The_recorder_replays_a_block_step_with_its_signals_and_the_block_itself_stays_at_rest()
    {
        using var course = Of(LevelNodes, Block("Slider", Vector3.Zero, reactionFields: "\"_relative\": false",
            extraComponents: """{ "type": "Game.Recorder.ObjectRecordAndReplay" }"""));
        var host = course.Host;
        var slider = course.Block("Slider");
        course.SetLevelState(LevelState.State.UserPlaying);
        course.SetLevelState(LevelState.State.BallMoving);
        host.RunFrames(5);
        course.Step("Slider", "Slider");
        host.RunFrames(5);
        course.SetLevelState(LevelState.State.PrepareReplay);
        course.RunUntilIdle("Slider");
        Assert.Equal(Vector3.Zero, course.Node("Slider").position);
        course.Reacts.Clear();

        // As the level does after the first end of the run: the win, then the replay, which loops from its end.
        course.SetPlayerHasWon();
        course.SetLevelState(LevelState.State.Replay);
        var states = new HashSet<TriggerReact.State>();
        var poses = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(1);
            states.Add(slider.state);
            poses.Add(course.Node("Slider").position);
        }

        // The recorder's window is closed at both ends, so a signal on a frame boundary may come twice.
        Assert.Equal([TriggerReactEvent.Type.StartAction, TriggerReactEvent.Type.ActionComplete], course.Reacts.Select(e => e.type).Distinct());
        Assert.All(course.Reacts, e => Assert.True(e.isReplay));
        Assert.Equal([TriggerReact.State.Idle], states);
        // The recorded poses come back, the step's end among them.
        Assert.Contains(new Vector3(0, 0, 1), poses);
    }

    [Theory]
    [InlineData(LevelState.State.BallMoving, true)]
    [InlineData(LevelState.State.PrepareReplayBallAboutToEnter, false)]
    [InlineData(LevelState.State.Replay, false)]
    public void A_collide_pad_moves_its_block_during_the_run_and_not_once_the_run_has_ended(LevelState.State state, bool steps)
    {
        using var course = Of(LevelNodes,
            TriggerBlock("Pad", new Vector3(0, 0.5f, 0), mode: "Collide", size: new Vector3(4, 1, 4)),
            PuzzleCourse.Ball(new Vector3(0, 1.5f, 0)),
            Block("Gate", new Vector3(6, 0.5f, 0), tapTrigger: false, triggers: ["Pad"]));
        if (state != LevelState.State.BallMoving) course.SetPlayerHasWon();
        course.SetLevelState(state);

        course.Host.RunUntil(() => course.TriggerEvents.Count > 0, 120, "the ball on the pad");
        course.Host.RunFrames(30);

        Assert.Equal(steps, course.ReactsOf("Gate", TriggerReactEvent.Type.StartAction).Any());
        Assert.Equal(steps ? 1 : 0, course.ReactsOf("Gate", TriggerReactEvent.Type.ActionComplete).Count());
        Assert.Equal(TriggerReact.State.Idle, course.Block("Gate").state);
    }
}
