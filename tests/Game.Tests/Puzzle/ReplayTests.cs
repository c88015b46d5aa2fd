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
}
