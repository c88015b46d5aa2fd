/*
 * Tests the replay that first loads the recorded level and then waits until the player may act. A
 * catalog level is overwritten with probes in a throw-away copy of the content, a recording is
 * written and loaded, and StartReplay runs as a task while frames are stepped. Log lines mark how
 * far the replay has come. The failure cases (no go-ahead, an unknown level, no level at all) must
 * end the task with a warning and leave the game running.
 */
using Engine.Application;
using Engine.Core;
using Game.Bot;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Bot;

/// <summary>The bot's full replay: the recorded level loaded through the direct level jump, then the inputs once the player may act.</summary>
public class BotLevelReplayTests
{
    /// <summary>
    /// Has to be a path from the catalog, because the probe level is written over this scene and
    /// the replay looks the level up there.
    /// </summary>
    private const string Level = "Scenes/Levels/MoonLevel02";

    /// <summary>
    /// Builds the recording as JSON in the order given. Times use the invariant culture, since a
    /// decimal comma would break the JSON; targets are inserted unescaped, so they must be plain
    /// ids.
    /// </summary>
    private static string Recording(params (float time, string target)[] records) =>
        $$"""{ "scenePath": "{{Level}}", "timeScale": 1, "records": [ {{string.Join(", ", records.Select(r => $$"""{ "time": {{r.time.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "target": "{{r.target}}" }"""))}} ] }""";

    [Fact]
    public void The_recorded_level_is_loaded_and_its_inputs_replayed_once_the_player_may_act()
    {
        // With readyOnStart false the level does not report itself ready, which leaves the test to
        // choose the frame by firing UserPlaying.
        using var b = BotHost.Boot(a => BotHost.WriteProbeLevel(a, Level, ", \"readyOnStart\": false, \"endOn\": \"Nothing\"", "launcher", "block"));
        b.Bot.Load(b.WriteRecording("level.testdata.json", Recording((0.5f, "block"), (1f, "launcher"))));
        b.Bot.replayTimeScale = 2f;

        var replay = b.Host.Start(() => b.Bot.StartReplay(dontChangeTimeScale: false));
        Assert.Equal(2f, b.Host.Runtime.time.timeScale);
        b.Host.RunUntil(() => b.Logged("Level loaded, waiting level is ready"), 200);
        Assert.Equal(Level, b.Host.ActiveScene?.path);
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
        // Twenty frames at double speed are longer than the first input's 0.25 seconds, so a
        // replay that did not wait for the player would be caught by the empty probes.
        b.RunFrames(20);
        var scene = b.Host.Runtime.scenes.GetSceneByPath(Level)!;
        var probes = new List<ProbeRecordable>();
        scene.FindComponents(probes);
        Assert.All(probes, p => Assert.Empty(p.replayed));

        // The frame number is read right after the event, and the expected frames count from it:
        // 0.25 seconds is 15 frames and 0.5 seconds is 30.
        b.Host.Fire(new LevelStateEvent(null, LevelState.State.UserPlaying));
        int ready = b.Frame;
        b.Host.RunUntilDone(replay, 60);

        Assert.True(b.Logged("Load level " + Level));
        Assert.True(b.Logged("Start replay"));
        Assert.True(b.Logged("Replay finished"));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
        // At twice the speed the inputs recorded at 0.5 s and 1 s come after 0.25 s and 0.5 s, from the frame after
        // the player may act (the replay starts in the next frame's tasks).
        int blockFrame = probes.Single(p => p.GetId() == "block").replayed.Single().frame;
        int launcherFrame = probes.Single(p => p.GetId() == "launcher").replayed.Single().frame;
        Assert.Equal(ready + 1 + 15, blockFrame);
        Assert.Equal(ready + 1 + 30, launcherFrame);
        // The time scale stays as the replay set it.
        Assert.Equal(2f, b.Host.Runtime.time.timeScale);
    }

    [Fact]
    public void A_level_that_never_lets_the_player_act_times_out_after_ten_seconds_with_a_warning()
    {
        using var b = BotHost.Boot(a => BotHost.WriteProbeLevel(a, Level, ", \"readyOnStart\": false", "launcher"));
        b.Bot.Load(b.WriteRecording("late.testdata.json", Recording((0.1f, "launcher"))));

        var replay = b.Host.Start(() => b.Bot.StartReplay(dontChangeTimeScale: true));
        b.Host.RunUntil(() => b.Logged("Level loaded, waiting level is ready"), 200);
        int waiting = b.Frame;
        b.Host.RunUntilDone(replay, 700);

        // Ten seconds at 60 frames are 600, with five either way for the frames around the wait.
        // The limit of 700 above lies beyond that, so the replay's own timeout is what ends the
        // task.
        Assert.InRange(b.Frame - waiting, 595, 605);
        Assert.Contains(b.Host.LogLines(LogLevel.Warning), l => l.StartsWith("An error occured during replay", StringComparison.Ordinal) && l.Contains("10 s", StringComparison.Ordinal));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
    }

    [Fact]
    public void A_recording_of_a_level_the_catalog_does_not_know_ends_with_a_warning_and_the_menu_stays()
    {
        using var b = BotHost.Boot();
        // Swaps the level path inside the finished JSON, so the file stays well formed and only
        // the catalog lookup can fail.
        b.Bot.Load(b.WriteRecording("nowhere.testdata.json", Recording((0.1f, "launcher")).Replace(Level, "Scenes/Levels/Atlantis", StringComparison.Ordinal)));

        var replay = b.Host.Start(() => b.Bot.StartReplay(dontChangeTimeScale: true));
        b.Host.RunUntilDone(replay, 60);

        Assert.Contains(b.Host.LogLines(LogLevel.Warning), l => l.StartsWith("An error occured during replay", StringComparison.Ordinal));
        Assert.Contains("Scenes/MainMenu", b.Host.LoadedScenes);
        b.RunFrames(10);
    }

    [Fact]
    public void A_recording_without_a_level_is_not_replayed_on_the_first_level_of_the_catalog()
    {
        using var b = BotHost.Boot();
        // The scenePath key is left out altogether, and the load still goes through; the refusal
        // comes when the replay starts.
        b.Bot.Load(b.WriteRecording("nolevel.testdata.json", """{ "timeScale": 1, "records": [ { "time": 0.1, "target": "x" } ] }"""));

        var replay = b.Host.Start(() => b.Bot.StartReplay(dontChangeTimeScale: true));
        b.Host.RunUntilDone(replay, 60);

        Assert.Contains(b.Host.LogLines(LogLevel.Warning), l => l.Contains("names no level", StringComparison.Ordinal));
        // The exact list shows that no level was loaded in place of the missing one.
        Assert.Equal(["Scenes/Common", "Scenes/MainMenu"], b.Host.LoadedScenes);
    }
}
