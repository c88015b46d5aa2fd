using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Game.Installers;
using Kestrelworks.Performance;

namespace Rollway.Benchmarks;

/// <summary>
/// In a window (skipped without a display): a course of 300 blocks, 20 moving blocks, a ball and two particle
/// systems drawn by the game, and the same meshes by a bare Raylib loop, vsync off for both: five pairs of turns
/// of 120 frames, the game's then the bare loop's, and the median of the pairs' ratios of frame time; then the same
/// with a level's look (vignette and saturation), which takes the full-screen pass.
/// </summary>
internal sealed class RenderBench : IBenchmark
{
    private const int Pairs = 5;
    private const int FramesPerTurn = 120;
    private const int Columns = 20;
    private const int Rows = 15;
    private const int Movers = 20;
    private const string MainMenu = "Scenes/MainMenu";

    public int Order => 10;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        if (!context.hasDisplay)
        {
            Console.Error.WriteLine("render bench skipped: no display (run the bench under xvfb-run)");
            return;
        }
        var backend = new RaylibBackend(new RaylibBackendOptions { vsync = false, resizable = false, msaa = false, title = "Rollway render bench" });
        using var runtime = GameRuntimeFactory.Create(backend, context.dataDirectory, context.assetsDirectory);
        runtime.scenes.LoadScene(GameRuntime.CommonScene);
        // The figure is for the best quality: the game's own stepping down when its frame rate is low would move it
        // to cheaper frames part way through the turns.
        var autoQuality = runtime.scenes.activeScene!.FindComponent<AutoQualitySettings>();
        if (autoQuality is not null) autoQuality.enabled = false;
        runtime.rendering.quality.SetQualityLevel(0);
        BuildCourse(runtime, runtime.scenes.activeScene!);
        runtime.RunFrames(120);
        // the game starts on its main menu, which would cover the course the bare loop draws
        if (runtime.scenes.GetSceneByPath(MainMenu) is not null) runtime.scenes.UnloadSceneAsync(MainMenu);
        runtime.RunFrames(10);
        var cam = runtime.rendering.mainCamera!;
        var items = new List<RaylibBareLoop.Item>();
        foreach (var r in runtime.rendering.renderers)
        {
            var mesh = r.meshFilter?.renderMesh;
            if (mesh is null || r.drawnMaterial.transparent) continue;
            items.Add(new RaylibBareLoop.Item(mesh, r.node.localToWorldMatrix, r.drawnMaterial.baseColor, r.GetComponent<Engine.Rendering.Dev.PingPongMotion>() is not null));
        }
        using var bare = new RaylibBareLoop(items, cam.node.position, cam.node.forward, cam.node.up, cam.orthographicSize);
        bare.Run(60);

        var plain = RunPairs(runtime, bare);
        print("render_fps", plain.fps, "fps");
        print("render_bare_raylib_fps", plain.bareFps, "fps");
        print("render_frame_time_ratio", plain.median, "x");
        print("render_frame_time_ratio_min", plain.min, "x");
        print("render_frame_time_ratio_max", plain.max, "x");
        print("render_bytes_per_frame", plain.bytesPerFrame, "B");

        // The levels' own look (a light vignette and saturation, as their volumes give) needs the full-screen pass.
        var look = runtime.scenes.CreateNode("Level look", runtime.scenes.activeScene!).AddComponent<PostProcessVolume>();
        look.profile.vignetteIntensity = 0.3f;
        look.profile.saturation = 0.05f;
        runtime.RunFrames(10);
        var graded = RunPairs(runtime, bare);
        print("render_graded_frame_time_ratio", graded.median, "x");
        print("render_graded_bytes_per_frame", graded.bytesPerFrame, "B");
        print("render_objects", items.Count, "meshes");
    }

    private readonly record struct Turns(double fps, double bareFps, double median, double min, double max, double bytesPerFrame);

    /// <summary>
    /// Paired turns, the game's frames then the bare loop's, each pair giving one ratio: a machine that gets busier
    /// or quieter weighs on both sides of a pair alike, and the median leaves out a pair it split.
    /// </summary>
    private static Turns RunPairs(EngineRuntime runtime, RaylibBareLoop bare)
    {
        var ratios = new double[Pairs];
        double ours = 0, reference = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int pair = 0; pair < Pairs; pair++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            runtime.RunFrames(FramesPerTurn);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double bareSeconds = bare.Run(FramesPerTurn);
            ours += watch.Elapsed.TotalSeconds;
            reference += bareSeconds;
            ratios[pair] = watch.Elapsed.TotalSeconds / bareSeconds;
        }
        Array.Sort(ratios);
        int frames = Pairs * FramesPerTurn;
        return new Turns(frames / ours, frames / reference, ratios[Pairs / 2], ratios[0], ratios[^1], (double)bytes / frames);
    }

    private static void BuildCourse(EngineRuntime runtime, Scene scene)
    {
        var s = runtime.scenes;
        runtime.rendering.SetPalette("Moon");
        var rig = s.Instantiate(s.LoadTemplate("Prefabs/Dev/LevelCamera"), scene);
        var vc = rig.GetComponentInChildren<VirtualCamera>()!;
        var centre = new Vector3((Columns - 1) * 1.1f / 2f, 0, (Rows - 1) * 1.1f / 2f);
        vc.node.position = centre - vc.node.forward * 30f;
        vc.lens.orthographicSize = 11f;
        vc.lens.farClipPlane = 200f;
        var block = s.LoadTemplate("Prefabs/Dev/Block");
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
                s.Instantiate(block, new Vector3(x * 1.1f, 0, z * 1.1f), Quaternion.Identity);
        var mover = s.LoadTemplate("Prefabs/Dev/MovingBlock");
        for (int i = 0; i < Movers; i++)
        {
            var n = s.Instantiate(mover, new Vector3(i * 1.1f, 1.2f, -1.5f), Quaternion.Identity);
            n.localScale = new Vector3(1, 0.5f, 1);
            n.GetComponent<Engine.Rendering.Dev.PingPongMotion>()!.phase = i / (float)Movers;
        }
        s.Instantiate(s.LoadTemplate("Prefabs/Dev/Ball"), new Vector3(2, 0.6f, 2), Quaternion.Identity);
        s.Instantiate(s.LoadTemplate("Prefabs/Dev/Burst"), new Vector3(12, 0.3f, 8), Quaternion.Identity);
    }
}
