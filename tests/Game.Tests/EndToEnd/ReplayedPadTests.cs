using Game.Puzzle;
using Game.Recorder;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Levels whose blocks answer a pad the ball rolls over, won by their recordings and then left to the replay loop:
/// in the replay the ball touches the pad again, and only the recorder may move the block.
/// </summary>
[Collection(EndToEndCollection.Name)]
public class ReplayedPadTests
{
    private const string StepSound = "event:/SFX/StartAction";

    public static TheoryData<string> LevelsWithPads() => new("MoonLevel07", "SunLevel01", "SunLevel08");

    [Theory]
    [MemberData(nameof(LevelsWithPads))]
    public void In_the_replay_loop_a_pad_adds_no_step_of_its_own_and_each_recorded_step_sounds_once(string level)
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        var recorder = host.Resolve<GameRecorderService>();
        // The steps of the run the recorder keeps: from the launch to the end.
        var run = new List<TriggerReactEvent>();
        host.Signals.Subscribe<TriggerReactEvent>(e =>
        {
            if (recorder.state == GameRecorderService.State.Recording) run.Add(e);
        });
        // One list per replay pass, from its start to the next one's, so what happens between passes counts too.
        var passes = new List<List<TriggerReactEvent>>();
        host.Signals.Subscribe<GameRecorderServiceEvent>(e =>
        {
            if (e.type == GameRecorderServiceEvent.Type.StartReplay) passes.Add([]);
        });
        host.Signals.Subscribe<TriggerReactEvent>(e =>
        {
            if (passes.Count > 0) passes[^1].Add(e);
        });

        player.PlayToWin(level + ".testdata.json");
        var padSteps = run.Where(e => e.type == TriggerReactEvent.Type.StartAction && e.inputType is Trigger.InputType.Trigger or Trigger.InputType.Collision).ToList();
        Assert.NotEmpty(padSteps);
        var runSteps = run.Where(e => e.type == TriggerReactEvent.Type.StartAction).Select(e => e.actionId).ToHashSet();

        host.Sounds.ClearRecords();
        // Two whole passes: the third one starting closes the second.
        host.RunUntil(() => passes.Count == 3, LevelPlayer.MaxFramesPerRun, "two replay passes of " + level);
        var replayed = passes.Take(2).ToList();

        Assert.All(replayed, pass =>
        {
            Assert.DoesNotContain(pass, e => !e.isReplay);
            // The recorder's window is closed at both ends, so a step on a frame boundary may come twice; every step of
            // the run comes back, and nothing else.
            Assert.Equal(runSteps, pass.Where(e => e.type == TriggerReactEvent.Type.StartAction).Select(e => e.actionId).ToHashSet());
        });
        // Heard once per replayed step: a live step on top would sound a second time.
        int replayedSteps = passes.Sum(p => p.Count(e => e.type == TriggerReactEvent.Type.StartAction && e.isReplay));
        Assert.Equal(replayedSteps, host.Sounds.CountStarted(StepSound));
    }
}
