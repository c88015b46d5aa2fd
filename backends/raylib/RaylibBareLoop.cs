using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The reference for the render bench: the same meshes drawn by the plainest Raylib loop (one DrawMesh each with
/// Raylib's default material, no post-processing), moving the same blocks. Opens and closes its own window.
/// </summary>
public static class RaylibBareLoop
{
    /// <summary>One object: its mesh, its world matrix and whether it moves up and down.</summary>
    public readonly record struct Item(EngineMesh mesh, Matrix4x4 world, Color color, bool moves);

    /// <returns>Frames per second over <paramref name="frames"/> frames after a short warm-up.</returns>
    public static double Run(IReadOnlyList<Item> items, Vector3 cameraPosition, Vector3 cameraForward, Vector3 cameraUp, float orthographicSize, int frames, int width = 1280, int height = 720)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(0);
        RL.InitWindow(width, height, "Rollway bare loop");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("No window could be opened for the bare loop");
        var gpu = new Dictionary<EngineMesh, GpuMesh>(ReferenceEqualityComparer.Instance);
        var meshes = new Mesh[items.Count];
        var transforms = new Matrix4x4[items.Count];
        var colors = new Raylib_cs.Color[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            if (!gpu.TryGetValue(items[i].mesh, out var g)) gpu[items[i].mesh] = g = new GpuMesh(items[i].mesh);
            meshes[i] = g.raylibMesh;
            colors[i] = items[i].color.ToRaylib();
        }
        var material = RL.LoadMaterialDefault();
        var camera = new Camera3D(cameraPosition, cameraPosition + cameraForward, cameraUp, orthographicSize * 2f, CameraProjection.Orthographic);
        double fps;
        try
        {
            var watch = new Stopwatch();
            for (int frame = -60; frame < frames; frame++)
            {
                if (frame == 0) watch.Start();
                float lift = MathF.Sin((float)RL.GetTime() * 2f);
                for (int i = 0; i < items.Count; i++)
                    transforms[i] = Matrix4x4.Transpose(items[i].moves ? items[i].world * Matrix4x4.CreateTranslation(0, lift, 0) : items[i].world);
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(20, 24, 48, 255));
                RL.BeginMode3D(camera);
                for (int i = 0; i < items.Count; i++)
                {
                    unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i]; }
                    RL.DrawMesh(meshes[i], material, transforms[i]);
                }
                RL.EndMode3D();
                RL.EndDrawing();
            }
            fps = frames / watch.Elapsed.TotalSeconds;
        }
        finally
        {
            foreach (var g in gpu.Values) g.Dispose();
            RL.CloseWindow();
        }
        return fps;
    }
}
