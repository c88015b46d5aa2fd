using Engine.Core;
using Engine.Tasks;
using Game.Booster;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;

namespace Game.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
public class PlayAllocationTests
{
    private const int Window = 15;

    [Fact]
    public void A_level_played_from_its_recording_allocates_nothing_between_its_events()
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        var quietest = new Dictionary<string, long>();
        // The player's turn, with the ball waiting on its start point.
        player.OpenLevel("StarLevel08");
        host.RunFrames(30);
        for (int i = 0; i < 10; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(Window);
            quietest["playing"] = Math.Min(quietest.GetValueOrDefault("playing", long.MaxValue), GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The longest run of the catalog, recorded, then its replay.
        Assert.True(player.Recorder.Load(Path.Combine(LevelPlayer.DataFolder(host), "StarLevel08.testdata.json")), host.RecentLog());
        bool won = false;
        host.Signals.Subscribe<WinLevelEvent>(_ => won = true);
        host.Invoke(() => player.Recorder.StartReplay(dontChangeTimeScale: true).Forget(host.Log));

        // Taps, bumps, the win and the start of each pass of the replay cost what they cost once; the frames
        // between them cost nothing: the quietest window of each state holds no allocation at all.
        var recorder = host.Resolve<GameRecorderService>();
        int replayWindows = 0;
        for (int frames = 0; frames < LevelPlayer.MaxFramesPerRun && replayWindows < 40; frames += Window)
        {
            var state = Describe(recorder);
            int wins = won ? 1 : 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(Window);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (state == "between" || Describe(recorder) != state || (won ? 1 : 0) != wins) continue;
            quietest[state] = Math.Min(quietest.GetValueOrDefault(state, long.MaxValue), used);
            if (state == "replaying") replayWindows++;
        }

        Assert.True(won, "the recording wins its level\n" + host.RecentLog());
        Assert.Equal(new Dictionary<string, long> { ["playing"] = 0, ["recording"] = 0, ["replaying"] = 0 }, quietest);
    }

    [Fact]
    public void Whole_passes_of_a_won_levels_replay_allocate_nothing_once_the_first_has_run()
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        // the test's own log of sounds out of the count
        host.Sounds.keepsRecords = false;
        int passes = 0;
        host.Signals.Subscribe<LevelStateEvent>(e =>
        {
            if (e.type == LevelState.State.Replay) passes++;
        });
        player.PlayToWin("SunLevel08.testdata.json");
        // The first pass makes what the replay keeps; each pass after it stops the ball, rolls it in again, fires
        // the recorded steps and bumps and moves every block as recorded.
        Func<bool> secondPass = () => passes >= 2, fourthPass = () => passes >= 4;
        host.RunUntil(secondPass, 3 * LevelPlayer.MaxFramesPerRun, "the second pass of the replay");

        long bytes = AllocationMeter.BytesAllocatedBy(() => host.RunUntil(fourthPass, 3 * LevelPlayer.MaxFramesPerRun, "the fourth pass of the replay"));

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_recorded_runs_steps_and_bumps_allocate_nothing_once_the_level_was_played()
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        // the test's own log of sounds out of the count
        host.Sounds.keepsRecords = false;
        int steps = 0, bumps = 0, wins = 0;
        host.Signals.Subscribe<TriggerReactEvent>(e => { if (!e.isReplay) steps++; });
        host.Signals.Subscribe<BoosterReactEvent>(e => { if (!e.isReplay) bumps++; });
        host.Signals.Subscribe<WinLevelEvent>(_ => wins++);
        // The first play makes what the session keeps (the emitters' parameters, the physics' contacts).
        player.PlayToWin("SunLevel08.testdata.json");
        Assert.True(player.Recorder.Load(Path.Combine(LevelPlayer.DataFolder(host), "SunLevel08.testdata.json")), host.RecentLog());
        host.Invoke(() => player.Recorder.StartReplay(dontChangeTimeScale: true).Forget(host.Log));
        int won = wins;

        // The level again, from its load: the frames in which a block steps, and those in which only a bumper bumps.
        long stepBytes = 0, bumpBytes = 0;
        int stepFrames = 0, bumpFrames = 0;
        for (int frame = 0; frame < LevelPlayer.MaxFramesPerRun && wins == won; frame++)
        {
            int stepsBefore = steps, bumpsBefore = bumps;
            long start = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            long used = GC.GetAllocatedBytesForCurrentThread() - start;
            if (steps != stepsBefore)
            {
                stepBytes += used;
                stepFrames++;
            }
            else if (bumps != bumpsBefore)
            {
                bumpBytes += used;
                bumpFrames++;
            }
        }

        Assert.True(wins > won, "the recording wins its level again\n" + host.RecentLog());
        Assert.True(stepFrames >= 8 && bumpFrames >= 3, $"the run steps and bumps: {stepFrames} and {bumpFrames} frames");
        // the signals, their replayed copies, the sounds' parameters, the energy's flight, the blocks' callbacks
        Assert.Equal(0, bumpBytes);
        Assert.Equal(0, stepBytes);
    }

    private static string Describe(GameRecorderService recorder) => recorder.state switch
    {
        GameRecorderService.State.Recording => "recording",
        GameRecorderService.State.Replaying => "replaying",
        _ => "between",
    };
}
