using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Game.Installers;

namespace Rollway.Benchmarks;

/// <summary>
/// In a window (skipped without a display): a course of 300 blocks, 20 moving blocks, a ball and two particle
/// systems drawn for 600 frames, then the same meshes by a bare Raylib loop, vsync off for both.
/// </summary>
internal sealed class RenderBench : IBenchmark
{
    private const int Frames = 600;
    private const int Columns = 20;
    private const int Rows = 15;
    private const int Movers = 20;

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
        BuildCourse(runtime, runtime.scenes.activeScene!);
        runtime.RunFrames(120);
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

        // Turns of 100 frames each, so a machine that gets busier or quieter weighs on both the same.
        const int turn = 100;
        double ours = 0, reference = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int done = 0; done < Frames; done += turn)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            runtime.RunFrames(turn);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ours += watch.Elapsed.TotalSeconds;
            reference += bare.Run(turn);
        }
        print("render_fps", Frames / ours, "fps");
        print("render_bare_raylib_fps", Frames / reference, "fps");
        print("render_frame_time_ratio", ours / reference, "x");
        print("render_bytes_per_frame", (double)bytes / Frames, "B");
        print("render_objects", items.Count, "meshes");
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
