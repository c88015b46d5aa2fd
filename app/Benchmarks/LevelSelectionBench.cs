using System.Diagnostics;
using Engine.Core;
using Engine.Input;
using Engine.Tasks;
using Engine.Ui;
using Game.Common;
using Game.Installers;
using Game.Level;
using Game.Session;

namespace Rollway.Benchmarks;

/// <summary>
/// The level selection with the shipped catalog, reached by the routing: the whole frame's managed allocations and the
/// UI phase's time per frame while it stands still and while the wheel moves it within a chapter (target 0 bytes for
/// both), then what each change of the chapter in view costs (a new title and counter, the root's chapter class).
/// </summary>
internal sealed class LevelSelectionBench : IBenchmark
{
    private const int Frames = 600;

    public int Order => 41;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        runtime.Module<UiModule>().SetScreenSize(1920, 1080);
        runtime.scenes.LoadScene(GameRuntime.CommonScene);
        runtime.RunFrames(300);
        var composition = runtime.Module<Engine.Composition.CompositionModule>().common ?? throw new InvalidOperationException("The common scene was not composed");
        var session = composition.Resolve<GameSession>();
        var transitions = composition.Resolve<GameSceneService>();
        // the main menu's "Choose a level", then a mode
        session.redirectAction = RedirectAction.ChooseLevel;
        runtime.Invoke(() => transitions.StartNextLevelTransition().Forget(runtime.log));
        runtime.RunFrames(120);
        runtime.Invoke(() => transitions.StartNextLevelTransition().Forget(runtime.log));
        runtime.RunFrames(120);
        if (runtime.scenes.GetSceneByPath("Scenes/ChooseLevel") is null) throw new InvalidOperationException("The level selection did not open");

        long phaseTicks = 0, phaseStart = 0;
        runtime.loop.Register(FramePhase.Ui, () => phaseStart = Stopwatch.GetTimestamp(), int.MinValue);
        runtime.loop.Register(FramePhase.Ui, () => phaseTicks += Stopwatch.GetTimestamp() - phaseStart, int.MaxValue);
        runtime.input.InjectPointerMove(new System.Numerics.Vector2(960, 700));
        runtime.RunFrames(120); // warm-up

        phaseTicks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(Frames);
        long idleBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double idleUs = phaseTicks * 1e6 / Stopwatch.Frequency / Frames;

        // a notch down, a notch up, every frame: the list moves, the chapter in view stays
        phaseTicks = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            runtime.input.InjectScroll(i % 2 == 0 ? -InputState.ScrollWheelNotch : InputState.ScrollWheelNotch);
            runtime.RunFrame();
        }
        long scrollBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double scrollUs = phaseTicks * 1e6 / Stopwatch.Frequency / Frames;

        // down to the end and back up, a notch a frame: the title and counter change with each chapter passed
        var screen = runtime.scenes.GetSceneByPath("Scenes/ChooseLevel")!.FindComponent<Game.Ui.ChooseLevelUi>()!;
        int changes = 0;
        var shown = screen.currentChapter;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            runtime.input.InjectScroll((i / 60) % 2 == 0 ? -InputState.ScrollWheelNotch : InputState.ScrollWheelNotch);
            runtime.RunFrame();
            if (screen.currentChapter == shown) continue;
            shown = screen.currentChapter;
            changes++;
        }
        long acrossBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        print("ui_level_selection_idle_us_per_frame", idleUs, "us");
        print("ui_level_selection_idle_frame_bytes_per_frame", (double)idleBytes / Frames, "B");
        print("ui_level_selection_scroll_us_per_frame", scrollUs, "us");
        print("ui_level_selection_scroll_frame_bytes_per_frame", (double)scrollBytes / Frames, "B");
        print("ui_level_selection_chapter_changes", changes, "changes");
        print("ui_level_selection_bytes_per_chapter_change", changes == 0 ? 0 : (double)acrossBytes / changes, "B");
    }
}
