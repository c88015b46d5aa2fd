using System.Numerics;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>A block's step signals are kept from run to run: what a run's records hold must not change under them.</summary>
public class RecordedStepSignalsTests
{
    private const string ManySteps = "\"_relative\": false, \"_maxStep\": 50";

    [Fact]
    public void Each_record_of_a_run_keeps_its_own_steps_signal_through_more_steps_than_kept_and_the_taps_after_the_run()
    {
        using var course = Of(LevelNodes, Block("Slider", Vector3.Zero, reactionFields: ManySteps,
            extraComponents: """{ "type": "Game.Recorder.ObjectRecordAndReplay" }"""));
        var recorder = course.Get<ObjectRecordAndReplay>("Slider");
        // the values as fired, not the signals (they are the block's own, refilled in later runs)
        var fired = new List<(TriggerReactEvent.Type type, int actionId)>();
        course.Host.Signals.Subscribe<TriggerReactEvent>(e => { if (!e.isReplay) fired.Add((e.type, e.actionId)); });
        course.SetLevelState(LevelState.State.UserPlaying);
        for (int i = 0; i < 2; i++) course.Step("Slider", "Slider");
        course.SetLevelState(LevelState.State.BallMoving);
        fired.Clear();

        // more steps than the block keeps signals for ahead, then taps while nothing records
        for (int i = 0; i < 7; i++) course.Step("Slider", "Slider");
        var recorded = fired.ToList();
        course.SetLevelState(LevelState.State.Fail);
        course.SetLevelState(LevelState.State.UserPlaying);
        for (int i = 0; i < 3; i++) course.Step("Slider", "Slider");

        var kept = recorder.records.Where(r => r.hasEvent).ToList();
        Assert.Equal(recorded, kept.Select(r => (((TriggerReactEvent)r.originalEvent!).type, ((TriggerReactEvent)r.originalEvent!).actionId)));
        Assert.Equal(7, recorded.Select(s => s.actionId).Distinct().Count());
        // every record its own signal, and its replayed copy the same values flagged as a replay
        Assert.Equal(kept.Count, kept.Select(r => r.originalEvent).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(kept, r =>
        {
            var original = (TriggerReactEvent)r.originalEvent!;
            var copy = Assert.IsType<TriggerReactEvent>(r.replayEvent);
            Assert.True(copy.isReplay);
            Assert.Equal((original.sender, original.type, original.subType, original.inputType, original.actionId),
                (copy.sender, copy.type, copy.subType, copy.inputType, copy.actionId));
        });
    }
}
