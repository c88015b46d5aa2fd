using Engine.Core;
using Engine.Tasks;
using Game.Level;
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

    private static string Describe(GameRecorderService recorder) => recorder.state switch
    {
        GameRecorderService.State.Recording => "recording",
        GameRecorderService.State.Replaying => "replaying",
        _ => "between",
    };
}
