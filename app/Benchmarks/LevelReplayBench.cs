using System.Diagnostics;
using Engine.Composition;
using Engine.Tasks;
using Game.Bot;
using Game.Installers;
using Game.Level;

namespace Rollway.Benchmarks;

/// <summary>
/// The longest Moon level replayed headless from its recording, through the win and two loops of its replay:
/// frames per second, and managed bytes allocated per frame outside scene loads.
/// </summary>
internal sealed class LevelReplayBench : IBenchmark
{
    public int Order => 40;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        runtime.scenes.LoadScene(GameRuntime.CommonScene);
        var common = runtime.Module<CompositionModule>().common!;
        var scenes = common.Resolve<GameSceneService>();
        var recorder = common.Resolve<BotRecorder>();
        for (int i = 0; i < 600 && !(scenes.IsMainMenu() && !scenes.inTransition); i++) runtime.RunFrame();

        var file = Longest(runtime.content.GetPath("Tests/Data"));
        if (!recorder.Load(file)) throw new InvalidOperationException("Unable to load " + file);
        bool won = false;
        common.Resolve<SignalBus>().Subscribe<WinLevelEvent>(_ => won = true);
        runtime.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(runtime.log));

        // Time the whole run; count bytes only on frames without a scene load or unload.
        int loads = 0;
        runtime.scenes.sceneLoaded += _ => loads++;
        runtime.scenes.sceneUnloaded += _ => loads++;
        const int frames = 60 * 40;
        var clock = common.Resolve<Game.Recorder.GameRecorderService>();
        long bytes = 0, recordingBytes = 0;
        int counted = 0, recordingFrames = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            int before = loads;
            long start = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            runtime.RunFrame();
            watch.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - start;
            // Skip the first seconds: the level's load and its first frames of set-up.
            if (loads != before || i <= 300) continue;
            // While the run is recorded, every sampled frame is a new record object: that is the recording itself.
            if (clock.state == Game.Recorder.GameRecorderService.State.Recording) { recordingBytes += used; recordingFrames++; }
            else { bytes += used; counted++; }
        }
        if (!won) throw new InvalidOperationException("The bench replay of " + Path.GetFileName(file) + " did not win");
        var level = Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(file)).Replace(".testdata", "", StringComparison.Ordinal);
        print("level_replay_" + level + "_headless_fps", frames / watch.Elapsed.TotalSeconds, "fps");
        print("level_replay_bytes_per_frame_recording", recordingFrames == 0 ? 0 : (double)recordingBytes / recordingFrames, "B");
        print("level_replay_bytes_per_frame_other", counted == 0 ? 0 : (double)bytes / counted, "B");
    }

    /// <summary>The Moon recording whose last input comes latest.</summary>
    private static string Longest(string folder)
    {
        string best = "";
        double latest = -1;
        foreach (var file in Directory.GetFiles(folder, "MoonLevel*testdata.json"))
        {
            var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            double last = 0;
            foreach (var r in doc.RootElement.GetProperty("records").EnumerateArray()) last = Math.Max(last, r.GetProperty("time").GetDouble());
            if (last > latest) { latest = last; best = file; }
        }
        return best;
    }
}
