using System.Diagnostics;
using Engine.Core;
using Engine.Ui;
using Game.Installers;

namespace Rollway.Benchmarks;

/// <summary>
/// The main menu, booted as the game boots, laid out and drawn headless: the UI phase's time and managed allocations per frame
/// while nothing changes (the whole frame's allocations, target 0 bytes), then with a full restyle, layout and draw list every frame.
/// </summary>
internal sealed class UiBench : IBenchmark
{
    private const int Frames = 600;

    public int Order => 40;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        var ui = runtime.Module<UiModule>();
        ui.SetScreenSize(1920, 1080);
        // the game as it boots: the common scene, then its start-up transition to the main menu
        runtime.scenes.LoadScene(GameRuntime.CommonScene);
        runtime.RunFrames(300);
        var menu = runtime.scenes.GetSceneByPath("Scenes/MainMenu") ?? throw new InvalidOperationException("The main menu did not open");
        var document = menu.FindComponent<UiDocument>() ?? throw new InvalidOperationException("The main menu has no document");
        var root = document.rootVisualElement ?? throw new InvalidOperationException("Ui/MainMenu did not load");

        // time the UI phase alone: marks just before and just after the UI module's update
        long phaseTicks = 0, phaseStart = 0;
        runtime.loop.Register(FramePhase.Ui, () => phaseStart = Stopwatch.GetTimestamp(), int.MinValue);
        runtime.loop.Register(FramePhase.Ui, () => phaseTicks += Stopwatch.GetTimestamp() - phaseStart, int.MaxValue);

        runtime.RunFrames(120); // warm-up
        var drawList = ui.GetPanel().drawList;
        int commands = drawList.commands.Length;
        int texts = 0;
        foreach (var c in drawList.commands) if (c.kind == DrawCommandKind.Text) texts++;

        phaseTicks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(Frames);
        long idleBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double idleUs = phaseTicks * 1e6 / Stopwatch.Frequency / Frames;

        // a class change on the root every frame: style, layout and draw list again
        phaseTicks = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            root.EnableInClassList("bench-toggle", (i & 1) == 0);
            runtime.RunFrame();
        }
        long fullBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double fullUs = phaseTicks * 1e6 / Stopwatch.Frequency / Frames;

        print("ui_main_menu_draw_commands", commands, "commands");
        print("ui_main_menu_text_runs", texts, "runs");
        print("ui_main_menu_idle_us_per_frame", idleUs, "us");
        print("ui_main_menu_idle_frame_bytes_per_frame", (double)idleBytes / Frames, "B");
        print("ui_main_menu_relayout_us_per_frame", fullUs, "us");
        print("ui_main_menu_relayout_bytes_per_frame", (double)fullBytes / Frames, "B");
    }
}
