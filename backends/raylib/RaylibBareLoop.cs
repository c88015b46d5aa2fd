using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The reference for the render bench: the same meshes drawn by the plainest Raylib loop (one DrawMesh each with
/// Raylib's default material, no post-processing), moving the same blocks. Runs in the window that is open.
/// </summary>
public sealed class RaylibBareLoop : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly Item[] _items;
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _transforms;
    private readonly Raylib_cs.Color[] _colors;
    private readonly Material _material;
    private readonly Camera3D _camera;

    /// <summary>One object: its mesh, its world matrix and whether it moves up and down.</summary>
    public readonly record struct Item(EngineMesh mesh, Matrix4x4 world, Color color, bool moves);

    public RaylibBareLoop(IReadOnlyList<Item> items, Vector3 cameraPosition, Vector3 cameraForward, Vector3 cameraUp, float orthographicSize)
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The bare loop draws in an open window");
        _items = [.. items];
        _meshes = new Mesh[_items.Length];
        _transforms = new Matrix4x4[_items.Length];
        _colors = new Raylib_cs.Color[_items.Length];
        for (int i = 0; i < _items.Length; i++)
        {
            if (!_gpu.TryGetValue(_items[i].mesh, out var g)) _gpu[_items[i].mesh] = g = new GpuMesh(_items[i].mesh);
            _meshes[i] = g.raylibMesh;
            _colors[i] = _items[i].color.ToRaylib();
        }
        _material = RL.LoadMaterialDefault();
        _camera = new Camera3D(cameraPosition, cameraPosition + cameraForward, cameraUp, orthographicSize * 2f, CameraProjection.Orthographic);
    }

    /// <returns>Seconds taken by <paramref name="frames"/> frames.</returns>
    public unsafe double Run(int frames)
    {
        var watch = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            float lift = MathF.Sin((float)RL.GetTime() * 2f);
            for (int i = 0; i < _items.Length; i++)
                _transforms[i] = Matrix4x4.Transpose(_items[i].moves ? _items[i].world * Matrix4x4.CreateTranslation(0, lift, 0) : _items[i].world);
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(20, 24, 48, 255));
            RL.BeginMode3D(_camera);
            for (int i = 0; i < _items.Length; i++)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                RL.DrawMesh(_meshes[i], _material, _transforms[i]);
            }
            RL.EndMode3D();
            RL.EndDrawing();
        }
        return watch.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        foreach (var g in _gpu.Values) g.Dispose();
        _gpu.Clear();
    }
}
