/*
 * Tests the bot recorder from noting inputs through saving, loading and replaying to cancelling.
 * Probes in the common scene stand for the game's recordable nodes: Press produces an input, and
 * replayed lists the frames at which inputs came back. Most replay tests load a recording, start
 * it, read the frame number straight after and expect inputs at fixed offsets from it, at 60
 * frames per second. The remaining ones cover refused commands and unreadable files, which must
 * leave the recorder idle and the game running.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Game.Bot;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;

namespace Game.Tests.Bot;

public class BotRecorderTests
{
    /// <summary>
    /// Boots to the main menu and only sets the session's current level, which is what the recorder
    /// takes as the level to record. The level's scene is not loaded; the replays find their probes
    /// in the common scene.
    /// </summary>
    private static BotHost OnLevel()
    {
        var b = BotHost.Boot();
        b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
        return b;
    }

    /// <summary>
    /// Writes the records in the order given, which lets a test choose their times freely. Numbers
    /// use the invariant culture so that the decimal point survives on every machine.
    /// </summary>
    private static string Json(float timeScale, params (float time, string target)[] records)
    {
        var entries = string.Join(", ", records.Select(r => $$"""{ "time": {{r.time.ToString(CultureInfo.InvariantCulture)}}, "target": "{{r.target}}" }"""));
        return $$"""{ "scenePath": "Scenes/Levels/MoonLevel01", "timeScale": {{timeScale.ToString(CultureInfo.InvariantCulture)}}, "records": [ {{entries}} ] }""";
    }

    [Fact]
    public void A_recording_saved_and_loaded_back_replays_each_input_at_its_recorded_frame()
    {
        using var b = OnLevel();
        var launcher = b.AddProbe("Launcher");
        var block = b.AddProbe("Block");
        var news = b.Host.Record<RecorderBaseEvent>();

        b.Host.Invoke(b.Bot.StartRecord);
        Assert.Equal(BotRecorder.State.Recording, b.Bot.currentState);
        // The block is pressed at frame 10, then launcher and block together at frame 25. The
        // replay below must return the same offsets, including two inputs in one frame.
        b.RunFrames(10);
        block.Press();
        b.RunFrames(15);
        launcher.Press();
        block.Press();
        b.Host.Invoke(b.Bot.StopRecord);
        Assert.Equal([RecorderBaseEvent.Type.StartRecord, RecorderBaseEvent.Type.StopRecord], news.Select(e => e.type));
        Assert.True(b.Logged("Start Record") && b.Logged("Stop record"));

        var path = b.Bot.Save()!;
        Assert.EndsWith("testdata.json", path, StringComparison.Ordinal);
        Assert.Equal(b.Bot.defaultFolderPath, Path.GetDirectoryName(path));
        var saved = b.Bot.currentRecord;
        // Clearing first proves that the record compared below comes from the file and not from
        // memory.
        b.Host.Invoke(b.Bot.Clear);
        Assert.True(b.Bot.currentRecord.isEmpty);
        Assert.True(b.Bot.Load(path));

        var loaded = b.Bot.currentRecord;
        Assert.Equal("Scenes/Levels/MoonLevel01", loaded.scenePath);
        Assert.Equal(1f, loaded.timeScale);
        Assert.Equal(saved.records, loaded.records);
        Assert.Equal([block.GetId(), launcher.GetId(), block.GetId()], loaded.records.Select(r => r.target));

        b.Host.Invoke(b.Bot.StartReplayAndForget);
        // Read after the replay was started and before any frame has run, so an input recorded n
        // frames into the recording is due at start + n. Forty frames then go past the last one at
        // 25.
        int start = b.Frame;
        b.RunFrames(40);
        Assert.Equal([(start + 10, Trigger.InputType.BotReplay), (start + 25, Trigger.InputType.BotReplay)], block.replayed);
        Assert.Equal([(start + 25, Trigger.InputType.BotReplay)], launcher.replayed);
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
    }

    [Fact]
    public void A_saved_recording_has_exactly_the_keys_of_the_format_in_order()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Host.Invoke(b.Bot.StartRecord);
        b.RunFrames(3);
        probe.Press();
        b.Host.Invoke(b.Bot.StopRecord);

        var text = File.ReadAllText(b.Bot.Save()!);

        using var doc = JsonDocument.Parse(text);
        // EnumerateObject yields the properties in document order, so this checks the order as
        // well as the names, and an extra key fails too.
        Assert.Equal(["scenePath", "timeScale", "records"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        var entry = Assert.Single(doc.RootElement.GetProperty("records").EnumerateArray().ToList());
        Assert.Equal(["time", "target"], entry.EnumerateObject().Select(p => p.Name));
        Assert.Equal(probe.GetId(), entry.GetProperty("target").GetString());
        // Three frames were run before the press, so the time is 3 / 60 = 0.05 seconds, compared
        // to five decimals.
        Assert.Equal(3f / 60f, entry.GetProperty("time").GetSingle(), 5);
    }

    /// <summary>
    /// Of three presses only the middle one falls within the recording: the first comes before
    /// StartRecord, and the last after PrepareReplay has stopped it.
    /// </summary>
    [Fact]
    public void Inputs_outside_a_recording_are_not_noted_and_the_end_of_a_run_stops_the_recording()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        probe.Press();
        b.Host.Invoke(b.Bot.StartRecord);
        probe.Press();
        b.Host.Fire(new LevelStateEvent(null, LevelState.State.PrepareReplay));
        probe.Press();

        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
        Assert.Single(b.Bot.currentRecord.records);
    }

    [Fact]
    public void Recording_is_refused_while_not_idle_and_without_a_valid_level()
    {
        using var b = BotHost.Boot();
        // The name is not a known level, so recording is refused with an error and the recorder
        // stays idle.
        b.Session.SetCurrentLevelFromSceneName("NoSuchLevel");
        b.Host.Invoke(b.Bot.StartRecord);
        Assert.True(b.Logged(BotRecorder.MessageInvalidLevel, LogLevel.Error));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);

        b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
        b.Host.Invoke(b.Bot.StartRecord);
        // The second start is the one refused; it must not disturb the recording already running.
        b.Host.Invoke(b.Bot.StartRecord);
        Assert.True(b.Logged(BotRecorder.MessageCannotRecord, LogLevel.Error));
        Assert.Equal(BotRecorder.State.Recording, b.Bot.currentState);
    }

    /// <summary>
    /// The expected frame is time × recordScale / replayScale × 60. The rows give 4 × 1 / 2 × 60 =
    /// 120, 1 × 2 / 1 × 60 = 120 and 0.5 × 60 = 30.
    /// </summary>
    [Theory]
    // recorded at normal speed, replayed twice as fast: an input at 4 s comes after 2 s
    [InlineData(1f, 2f, 4f, 120)]
    // recorded at double speed, replayed at normal speed: 1 s of recording was 2 s of game time
    [InlineData(2f, 1f, 1f, 120)]
    [InlineData(1f, 1f, 0.5f, 30)]
    public void An_input_falls_at_the_game_time_it_was_recorded_at_whatever_the_replay_time_scale(float recordScale, float replayScale, float time, int frames)
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("scale.testdata.json", Json(recordScale, (time, probe.GetId()))));
        b.Host.Runtime.time.timeScale = replayScale;

        b.Host.Invoke(b.Bot.StartReplayAndForget);
        int start = b.Frame;
        // Five frames more than needed, so that an input that comes late shows up with its wrong
        // frame number.
        b.RunFrames(frames + 5);

        Assert.Equal([start + frames], probe.replayed.Select(r => r.frame));
    }

    [Fact]
    public void Inputs_less_than_a_frame_apart_are_replayed_in_the_same_frame()
    {
        using var b = OnLevel();
        var a = b.AddProbe("A");
        var c = b.AddProbe("C");
        // In frames the times are 30, 30.3 and about 31.002. The second therefore shares frame 30
        // with the first, and the third falls in frame 31.
        b.Bot.Load(b.WriteRecording("close.testdata.json", Json(1f, (0.5f, a.GetId()), (0.505f, c.GetId()), (0.5167f, a.GetId()))));

        b.Host.Invoke(b.Bot.StartReplayAndForget);
        int start = b.Frame;
        b.RunFrames(40);

        Assert.Equal([start + 30, start + 31], a.replayed.Select(r => r.frame));
        Assert.Equal([start + 30], c.replayed.Select(r => r.frame));
    }

    [Theory]
    [InlineData("\"timeScale\": 0,")]
    [InlineData("\"timeScale\": -3,")]
    [InlineData("")]
    public void A_missing_or_zero_time_scale_replays_as_recorded_at_normal_speed(string timeScale)
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("noscale.testdata.json",
            $$"""{ "scenePath": "Scenes/Levels/MoonLevel01", {{timeScale}} "records": [ { "time": 0.5, "target": "{{probe.GetId()}}" } ] }"""));
        // Zero, negative and absent scales are all replaced by 1 on loading, so the replay does
        // not have to deal with them; 0.5 seconds is then frame 30.
        Assert.Equal(1f, b.Bot.currentRecord.timeScale);

        b.Host.Invoke(b.Bot.StartReplayAndForget);
        int start = b.Frame;
        b.RunFrames(35);
        Assert.Equal([start + 30], probe.replayed.Select(r => r.frame));
    }

    [Fact]
    public void A_cancelled_replay_stops_and_the_next_one_replays_completely()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("two.testdata.json", Json(1f, (0.5f, probe.GetId()), (1f, probe.GetId()))));
        b.Host.Invoke(b.Bot.StartReplayAndForget);
        // Forty frames lie between the two inputs, due at 30 and 60, so the cancel strikes a
        // replay that is half done.
        b.RunFrames(40);
        Assert.Single(probe.replayed);

        b.Host.Invoke(b.Bot.CancelReplay);
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
        b.Host.Invoke(b.Bot.StartReplayAndForget);
        int start = b.Frame;
        b.RunFrames(70);

        Assert.True(b.Logged(BotRecorder.MessageReplayCanceled));
        // Skip(1) drops the input from the cancelled run. If that run were still alive, its second
        // input would appear as an extra entry about 20 frames into the new one.
        Assert.Equal([start + 30, start + 60], probe.replayed.Skip(1).Select(r => r.frame));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
    }

    [Fact]
    public void Clear_during_a_replay_cancels_it_empties_the_record_and_gives_the_normal_time_scale_back()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("clear.testdata.json", Json(1f, (0.5f, probe.GetId()))));
        // Set to 2 so that the return to 1 after Clear can be seen.
        b.Host.Runtime.time.timeScale = 2f;
        b.Host.Invoke(b.Bot.StartReplayAndForget);
        b.RunFrames(5);

        b.Host.Invoke(b.Bot.Clear);
        // At double speed the input was due after 15 frames, and at normal speed after 30, so 40
        // frames are enough to show that it does not come.
        b.RunFrames(40);

        Assert.Empty(probe.replayed);
        Assert.True(b.Bot.currentRecord.isEmpty);
        Assert.Equal(1f, b.Host.Runtime.time.timeScale);
        Assert.True(b.Logged(BotRecorder.MessageReplayCanceled));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
    }

    /// <summary>
    /// The same event has to end both activities, so it is fired once during a replay and once
    /// during a recording. Forty frames pass the first input's due frame of 30.
    /// </summary>
    [Fact]
    public void A_scene_starting_to_hide_cancels_a_replay_and_stops_a_recording()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("hide.testdata.json", Json(1f, (0.5f, probe.GetId()))));
        b.Host.Invoke(b.Bot.StartReplayAndForget);
        b.RunFrames(2);
        b.Host.Fire(new Kestrelworks.Animation.SceneTransitionAnimatorEvent(Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartHideScene));
        b.RunFrames(40);
        Assert.Empty(probe.replayed);
        Assert.True(b.Logged(BotRecorder.MessageReplayCanceled));

        b.Host.Invoke(b.Bot.StartRecord);
        b.Host.Fire(new Kestrelworks.Animation.SceneTransitionAnimatorEvent(Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartHideScene));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
    }

    /// <summary>
    /// The targets are looked up as their inputs fall due: the first input is replayed, the unknown
    /// one at 0.2 seconds ends the replay, and the known one at 0.3 seconds does not come. A single
    /// entry on the probe shows all of this.
    /// </summary>
    [Fact]
    public void A_recording_naming_an_unknown_target_ends_its_replay_with_a_warning_and_the_game_goes_on()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("unknown.testdata.json", Json(1f, (0.1f, probe.GetId()), (0.2f, "no-such-node"), (0.3f, probe.GetId()))));

        b.Host.Invoke(b.Bot.StartReplayAndForget);
        b.RunFrames(30);

        Assert.Single(probe.replayed);
        var warning = Assert.Single(b.Host.LogLines(LogLevel.Warning), l => l.StartsWith("An error occured during replay ", StringComparison.Ordinal));
        Assert.Contains("no-such-node", warning, StringComparison.Ordinal);
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
        Assert.Equal(0, b.Host.Log.errorCount);
    }

    [Fact]
    public void A_failing_target_or_two_nodes_with_one_id_end_the_replay_with_a_warning()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        probe.fail = true;
        b.Bot.Load(b.WriteRecording("fail.testdata.json", Json(1f, (0.1f, probe.GetId()))));
        b.Host.Invoke(b.Bot.StartReplayAndForget);
        b.RunFrames(10);
        Assert.Contains(b.Host.LogLines(LogLevel.Warning), l => l.Contains("the probe was told to fail", StringComparison.Ordinal));

        // A second node with the same id: the replay does not start.
        var twin = b.AddProbe("Twin");
        // AddProbe gives each node a fresh id, so the duplicate has to be written into the
        // non-public field by reflection.
        typeof(GUID).GetField("m_guid", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(twin.GetComponent<GUID>(), probe.GetId());
        // With the probe working again, only the shared id can stop this replay. The empty list
        // below covers both runs, since the failing call noted nothing either.
        probe.fail = false;
        b.Host.Invoke(b.Bot.StartReplayAndForget);
        b.RunFrames(10);
        Assert.Empty(probe.replayed);
        Assert.Contains(b.Host.LogLines(LogLevel.Warning), l => l.Contains("Two recordable nodes have the id", StringComparison.Ordinal));
        Assert.Equal(BotRecorder.State.Idle, b.Bot.currentState);
    }

    [Theory]
    [InlineData(null, "no such file")]
    [InlineData("this is not JSON", "line 1")]
    [InlineData("{ \"scenePath\": \"Scenes/Levels/MoonLevel01\",\n  \"timeScale\": \"fast\" }", "at line 2, column 22 ($.timeScale)")]
    [InlineData("{ \"scenePath\": \"x\", \"records\": [ { \"time\": 1, \"targt\": \"a\" } ] }", "$.records[0].targt")]
    [InlineData("{ \"scenePath\": \"x\", \"records\": [ { \"time\": 1, \"target\": \"a\" }", "line 1")]
    [InlineData("{ \"scenePath\": \"x\", \"records\": [ { \"time\": 2, \"target\": \"a\" }, { \"time\": 1, \"target\": \"a\" } ] }", "at $.records[1].time: the inputs are out of order")]
    [InlineData("{ \"scenePath\": \"x\", \"records\": [ { \"time\": 1, \"target\": \"\" } ] }", "at $.records[0].target: expected the id of a node")]
    public void A_recording_that_cannot_be_read_is_reported_with_its_path_and_place_and_leaves_the_record_empty(string? text, string place)
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        // A good recording is loaded first, so the empty record at the end proves that a failed
        // load drops the old one.
        b.Bot.Load(b.WriteRecording("good.testdata.json", Json(1f, (0.1f, probe.GetId()))));
        var path = text is null ? Path.Combine(b.Bot.defaultFolderPath, "missing.testdata.json") : b.WriteRecording("broken.testdata.json", text);

        Assert.False(b.Bot.Load(path));

        // Just one error may be logged, and it must begin with the path, so a bad file is reported
        // once.
        var error = Assert.Single(b.Host.LogLines(LogLevel.Error));
        Assert.StartsWith(BotRecorder.MessageUnableToLoad + path, error, StringComparison.Ordinal);
        Assert.Contains(place, error, StringComparison.Ordinal);
        Assert.True(b.Bot.currentRecord.isEmpty);
        // The game goes on; a replay of nothing is refused.
        b.RunFrames(5);
        b.Host.Invoke(() => b.Bot.StartReplay(dontChangeTimeScale: true));
        Assert.True(b.Logged(BotRecorder.MessageCannotReplay, LogLevel.Error));
    }

    /// <summary>
    /// The order check refuses a time lower than the one before it, as in 2 followed by 1, but
    /// accepts equal times, which arise when two inputs are recorded in one frame.
    /// </summary>
    [Fact]
    public void Inputs_at_the_same_time_are_in_order()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");

        Assert.True(b.Bot.Load(b.WriteRecording("same.testdata.json", Json(1f, (0.5f, probe.GetId()), (0.5f, probe.GetId())))));
        Assert.Equal(2, b.Bot.currentRecord.records.Count);
    }

    /// <summary>
    /// An empty path returns false like an unreadable file, but here the record already loaded is
    /// kept.
    /// </summary>
    [Fact]
    public void Loading_an_empty_path_does_nothing()
    {
        using var b = OnLevel();
        var probe = b.AddProbe("Launcher");
        b.Bot.Load(b.WriteRecording("good.testdata.json", Json(1f, (0.1f, probe.GetId()))));
        Assert.False(b.Bot.Load(""));
        Assert.False(b.Bot.currentRecord.isEmpty);
    }

    [Fact]
    public void The_development_keys_record_save_clear_and_load_the_next_recording_of_the_folder()
    {
        // The default folder holds only what this test saves: the shipped recordings are left out of the copy.
        using var b = BotHost.Boot(assets => Directory.Delete(assets.PathOf(BotRecorder.defaultFolder["Assets/".Length..]), recursive: true));
        b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
        var probe = b.AddProbe("Launcher");
        var input = b.Host.Runtime.input;
        // One frame down and one frame up, so each tap counts as a new press and moves the game on
        // by two frames.
        void Tap(Key key)
        {
            input.InjectKey(key, true);
            b.RunFrames(1);
            input.InjectKey(key, false);
            b.RunFrames(1);
        }

        Tap(BotRecorderKeys.StartRecordKey);
        Assert.Equal(BotRecorder.State.Recording, b.Bot.currentState);
        probe.Press();
        Tap(BotRecorderKeys.StopRecordKey);
        Tap(BotRecorderKeys.SaveKey);
        var files = Directory.GetFiles(b.Bot.defaultFolderPath, "*testdata.json");
        Assert.Single(files);
        Tap(BotRecorderKeys.ClearKey);
        Assert.True(b.Bot.currentRecord.isEmpty);

        // Loading by key takes no path: it picks a recording from the default folder, where the
        // file just saved is the only one.
        Tap(BotRecorderKeys.LoadKey);
        Assert.Equal(probe.GetId(), Assert.Single(b.Bot.currentRecord.records).target);
        Tap(BotRecorderKeys.StartReplayKey);
        // The probe was pressed at most two frames into the recording, so its input is due well
        // within these frames.
        b.RunFrames(5);
        Assert.Single(probe.replayed);
    }
}
