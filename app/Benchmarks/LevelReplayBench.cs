using System.Diagnostics;
using Engine.Composition;
using Engine.Tasks;
using Game.Bot;
using Game.Installers;
using Game.Level;

namespace Rollway.Benchmarks;

/// <summary>
/// The longest level of the catalog (the longest run from the launch to the win, among the levels with a recording
/// whose win stays on the level)
/// replayed headless from its recording, through the win and loops of its replay: frames per second, managed bytes
/// allocated per frame outside scene loads (while the run is recorded, and in the other states), and per frame of
/// whole loops of the replay once it plays on by itself.
/// </summary>
internal sealed class LevelReplayBench : IBenchmark
{
    public int Order => 40;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        var (file, winFrames) = Longest(context);
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        var (common, recorder) = Boot(runtime);
        if (!recorder.Load(file)) throw new InvalidOperationException("Unable to load " + file);
        bool won = false;
        common.Resolve<SignalBus>().Subscribe<WinLevelEvent>(_ => won = true);
        runtime.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(runtime.log));

        // Time the whole run; count bytes only on frames without a scene load or unload.
        int loads = 0;
        runtime.scenes.sceneLoaded += _ => loads++;
        runtime.scenes.sceneUnloaded += _ => loads++;
        // Forty seconds, or the run to its win and ten seconds of its replay when that is longer.
        int frames = Math.Max(60 * 40, winFrames + 60 * 10);
        var clock = common.Resolve<Game.Recorder.GameRecorderService>();
        long bytes = 0, recordingBytes = 0;
        int counted = 0, recordingFrames = 0, allocating = 0, recordingAllocating = 0;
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
            // Frames while the run is recorded are counted apart: they sample every moving node and capture its signals.
            bool allocated = used > 0;
            if (clock.state == Game.Recorder.GameRecorderService.State.Recording)
            {
                recordingBytes += used;
                recordingFrames++;
                if (allocated) recordingAllocating++;
            }
            else
            {
                bytes += used;
                counted++;
                if (allocated) allocating++;
            }
        }
        if (!won) throw new InvalidOperationException("The bench replay of " + Path.GetFileName(file) + " did not win");
        var (loopBytes, loopAllocating, loopFrames) = BytesPerFrameOfReplayLoops(runtime, common);
        var level = Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(file)).Replace(".testdata", "", StringComparison.Ordinal);
        print("level_replay_" + level + "_headless_fps", frames / watch.Elapsed.TotalSeconds, "fps");
        print("level_replay_bytes_per_frame_recording", recordingFrames == 0 ? 0 : (double)recordingBytes / recordingFrames, "B");
        print("level_replay_bytes_per_frame_other", counted == 0 ? 0 : (double)bytes / counted, "B");
        print("level_replay_bytes_per_frame_replay_loops", loopBytes, "B");
        // What is left is spent by events (a tap, a bump, the win, a pass of the replay beginning), not by the frames
        // between them: how many frames of a thousand (permille) allocate at all.
        print("level_replay_allocating_frames_recording", PerThousand(recordingAllocating, recordingFrames), "permille");
        print("level_replay_allocating_frames_other", PerThousand(allocating, counted), "permille");
        print("level_replay_allocating_frames_replay_loops", PerThousand(loopAllocating, loopFrames), "permille");
    }

    private static double PerThousand(int part, int whole) => whole == 0 ? 0 : 1000.0 * part / whole;

    /// <summary>
    /// From the start of one pass of the replay to the start of the pass two after it: bytes per frame, the frames
    /// that allocated and the frames counted.
    /// </summary>
    private static (double bytesPerFrame, int allocating, int frames) BytesPerFrameOfReplayLoops(Engine.Hosting.EngineRuntime runtime, DiContainer common)
    {
        int passes = 0;
        common.Resolve<SignalBus>().Subscribe<LevelStateEvent>(e =>
        {
            if (e.type == LevelState.State.Replay) passes++;
        });
        const int limit = 60 * 600;
        int frames = 0;
        while (passes < 1 && frames++ < limit) runtime.RunFrame();
        long start = GC.GetAllocatedBytesForCurrentThread();
        int counted = 0, allocating = 0;
        while (passes < 3 && frames++ < limit)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame();
            if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
            counted++;
        }
        if (passes < 3) throw new InvalidOperationException("The bench replay did not loop");
        return ((double)(GC.GetAllocatedBytesForCurrentThread() - start) / counted, allocating, counted);
    }

    private static (DiContainer common, BotRecorder recorder) Boot(Engine.Hosting.EngineRuntime runtime)
    {
        runtime.scenes.LoadScene(GameRuntime.CommonScene);
        var common = runtime.Module<CompositionModule>().common!;
        var scenes = common.Resolve<GameSceneService>();
        for (int i = 0; i < 600 && !(scenes.IsMainMenu() && !scenes.inTransition); i++) runtime.RunFrame();
        return (common, common.Resolve<BotRecorder>());
    }

    /// <summary>
    /// The recording of the catalog's level whose run lasts longest, from the launch to the win, and the frames from
    /// the start of its replay to the win: each level of the catalog with a recording in "Tests/Data" is played once,
    /// untimed, to find it.
    /// </summary>
    private static (string file, int winFrames) Longest(BenchContext context)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        var (common, recorder) = Boot(runtime);
        var bus = common.Resolve<SignalBus>();
        int launch = -1, win = -1, start = 0;
        bus.Subscribe<LevelStateEvent>(e =>
        {
            if (e.type == LevelState.State.BallMoving && launch < 0) launch = runtime.time.frameCount;
        });
        bus.Subscribe<WinLevelEvent>(_ =>
        {
            if (win < 0) win = runtime.time.frameCount;
        });
        string best = "";
        int longest = -1, bestWin = 0;
        foreach (var level in common.Resolve<Game.Settings.LevelsSettings>().levels)
        {
            // a level of the ending's cinematic moves on by itself after its win: no replay there to loop
            if (level.isChapterScreen || level.autoNextLevel) continue;
            var file = runtime.content.GetPath("Tests/Data/" + Path.GetFileName(level.scenePath) + ".testdata.json");
            if (!File.Exists(file) || !recorder.Load(file)) continue;
            launch = win = -1;
            start = runtime.time.frameCount;
            runtime.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(runtime.log));
            for (int i = 0; i < 60 * 180 && win < 0; i++) runtime.RunFrame();
            if (win < 0 || launch < 0) throw new InvalidOperationException("The recording " + Path.GetFileName(file) + " did not win its level");
            if (win - launch > longest)
            {
                longest = win - launch;
                best = file;
                bestWin = win - start;
            }
        }
        if (longest < 0) throw new InvalidOperationException("No level of the catalog has a recording");
        return (best, bestWin);
    }
}
