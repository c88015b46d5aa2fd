using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Tasks;
using Game.Bot;
using Game.Level;

namespace Rollway.Benchmarks;

/// <summary>
/// One headless process winning the same level a hundred times from its recording, as the bot's replay command
/// does: the managed memory and the process's resident memory after the hundredth win against after the tenth
/// (both after full collections). What a win leaves behind for good shows here, objects or compiled code; the
/// first wins fill the caches that every later one reuses. More than <see cref="AllowedGrowth"/> fails the bench.
/// </summary>
internal sealed class RepeatedWinsBench : IBenchmark
{
    public const string Level = "MoonLevel01";
    public const int Wins = 100;
    public const int SettledWin = 10;
    public const long AllowedGrowth = 2 * 1024 * 1024;

    // The win's popup and the replay of the run play out before the next load.
    private const int FramesAfterWin = 300;
    private const int FramesPerWinLimit = 60 * 180;

    public int Order => 50;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        runtime.scenes.LoadScene(Game.Installers.GameRuntime.CommonScene);
        var common = runtime.Module<CompositionModule>().common!;
        var scenes = common.Resolve<GameSceneService>();
        var recorder = common.Resolve<BotRecorder>();
        for (int i = 0; i < 600 && !(scenes.IsMainMenu() && !scenes.inTransition); i++) runtime.RunFrame();

        var file = runtime.content.GetPath("Tests/Data/" + Level + ".testdata.json");
        if (!recorder.Load(file)) throw new InvalidOperationException("Unable to load " + file);
        int wins = 0;
        common.Resolve<SignalBus>().Subscribe<WinLevelEvent>(_ => wins++);

        (long managed, long process) settled = default, last = default;
        for (int win = 1; win <= Wins; win++)
        {
            runtime.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(runtime.log));
            for (int frame = 0; wins < win; frame++)
            {
                if (frame == FramesPerWinLimit || runtime.log.errorCount > 0)
                    throw new InvalidOperationException($"Win {win} of {Level} did not come: {LastLine(runtime)}");
                runtime.RunFrame();
            }
            runtime.RunFrames(FramesAfterWin);
            if (win == SettledWin) settled = BytesAfterFullCollections();
            if (win == Wins) last = BytesAfterFullCollections();
        }

        long managedGrowth = last.managed - settled.managed, processGrowth = last.process - settled.process;
        print("repeated_wins_managed_after_win_" + SettledWin, settled.managed / (1024.0 * 1024.0), "MB");
        print("repeated_wins_managed_growth_win_" + SettledWin + "_to_" + Wins, managedGrowth / 1024.0, "KB");
        print("repeated_wins_process_memory_after_win_" + SettledWin, settled.process / (1024.0 * 1024.0), "MB");
        print("repeated_wins_process_growth_win_" + SettledWin + "_to_" + Wins, processGrowth / 1024.0, "KB");
        bool within = managedGrowth <= AllowedGrowth && processGrowth <= AllowedGrowth;
        print("repeated_wins_growth_within_2MB", within ? 1 : 0, "bool");
        if (!within)
            throw new InvalidOperationException($"{Wins} wins of {Level} kept {managedGrowth / 1024} KB of objects and {processGrowth / 1024} KB of process memory more than {SettledWin} wins did (at most {AllowedGrowth / 1024} KB each)");
    }

    private static (long managed, long process) BytesAfterFullCollections()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // the aggressive mode also gives the collector's free space back, so the resident memory counts what is held
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: false), Environment.WorkingSet);
    }

    private static string LastLine(EngineRuntime runtime)
    {
        var entries = runtime.log.entries;
        return entries.Count == 0 ? "nothing logged" : entries[^1].message;
    }
}
