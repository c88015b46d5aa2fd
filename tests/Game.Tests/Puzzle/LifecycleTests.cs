/*
 * Removes blocks, by unloading the whole scene or destroying one block, then sends the signals or
 * the tap they used to react to. The recorded reacts and the error log show whether anything
 * removed still answers.
 */
using System.Numerics;
using Engine.Application;
using Engine.Core;
using Game.Level;
using Game.Puzzle;
using Game.Session;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>Blocks let go of their signals and triggers when they go.</summary>
public class LifecycleTests
{
    [Fact]
    public void Once_the_course_is_unloaded_level_and_pause_signals_reach_no_block()
    {
        using var course = Of(Block("Slider", Vector3.Zero), Block("Turner", new Vector3(3, 0, 0), reaction: "Game.Puzzle.Rotate"));
        var host = course.Host;
        host.Runtime.scenes.UnloadSceneAsync(ScenePath);
        // The unload is not awaited, so these frames let it finish before the signals are fired.
        host.RunFrames(2);

        host.Fire(new LevelStateEvent(null, LevelState.State.BallMoving));
        host.Fire(new LevelStateEvent(null, LevelState.State.PrepareReplay));
        host.Fire(new PauseGameEvent(PauseGameEvent.Type.StartPause));
        host.RunFrames(30);

        Assert.Empty(host.LogLines(LogLevel.Error));
        Assert.Empty(course.Reacts);
    }

    [Fact]
    public void A_block_destroyed_before_its_trigger_no_longer_hears_it()
    {
        using var course = Of(TriggerBlock("Switch", new Vector3(0, 0.5f, -4)), Block("A", Vector3.Zero, tapTrigger: false, triggers: ["Switch"]),
            Block("B", new Vector3(3, 0, 0), tapTrigger: false, triggers: ["Switch"]));
        var host = course.Host;
        host.Invoke(() => host.Runtime.scenes.Destroy(course.Node("A")));
        // Lets the destruction of A take effect before the tap; the switch and B stay.
        host.RunFrames(1);

        course.Tap("Switch");
        course.RunUntilIdle("B");

        // B reports twice for the one tap, its start and its completion, and A adds nothing.
        Assert.Equal(["B", "B"], course.Reacts.Select(e => e.sender.name));
        Assert.Empty(host.LogLines(LogLevel.Error));
    }
}
