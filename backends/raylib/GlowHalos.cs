using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Application;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The bloom of the opaque items that glow, drawn in the scene's own pass: each item's halo is a quad whose shader
/// blurs the item's projected outline analytically (Halo.fs), added at the item's glow colour and the bloom's
/// intensity. Nothing drawn earlier in the frame is read back for it, so the software rasteriser never makes the
/// frame wait for the glow.
/// </summary>
internal sealed unsafe class GlowHalos : IDisposable
{
    /// <summary>The blur's spread in framebuffer pixels: the Gaussian the glow had when it was a blurred quarter-size copy of the frame.</summary>
    public const float Sigma = 9.8f;

    private readonly ShaderProgram _shader;
    private readonly int _halfViewport;
    private InstanceData* _instances;
    private int _capacity;
    private int _count;

    public GlowHalos(ContentRoot content)
    {
        _shader = new ShaderProgram(content, "Halo.vs", "Halo.fs");
        _halfViewport = _shader.Location("halfViewport");
        Reserve(16);
    }

    private static float Strength(in DrawItem item) => MathF.Max(MathF.Max(item.emission.r, item.emission.g), item.emission.b) + item.whiteEmissive;

    /// <summary>The halos of a frame's glowing opaque items, for a viewport of <paramref name="halfViewport"/> × 2 pixels.</summary>
    public void Collect(RenderFrame f, Func<Engine.Rendering.Mesh, GpuMesh> gpu, Vector2 halfViewport, float intensity)
    {
        _count = 0;
        var light = Vector3.Lerp(f.settings.ambientGround.Rgb(), f.settings.ambientSky.Rgb(), 0.75f);
        for (int i = 0; i < f.lightCount; i++) light += f.lights[i].color.Rgb() * 0.5f;
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(f.opaque))
        {
            float strength = Strength(item);
            if (strength <= 0) continue;
            var mesh = gpu(item.mesh);
            if (!HaloShape.TryMeasure(mesh.boundsMin, mesh.boundsMax, mesh.round, mesh.fill, item.world * f.camera.worldToClip, halfViewport, out var shape)) continue;
            Reserve(_count + 1);
            ref var d = ref _instances[_count++];
            d.model = default;
            d.model.M11 = shape.centre.X;
            d.model.M12 = shape.centre.Y;
            d.model.M13 = shape.centre.Z;
            d.model.M14 = Sigma;
            d.model.M21 = shape.majorAxis.X;
            d.model.M22 = shape.majorAxis.Y;
            d.model.M23 = shape.major;
            d.model.M24 = shape.minor;
            d.color = new Vector4(Colour(item, light) * (Math.Clamp(strength, 0f, 1f) * intensity * shape.fill), 1f);
            d.emission = default;
        }
    }

    /// <summary>What the item's lit pixels look like on average (the frame keeps them between 0 and 1).</summary>
    private static Vector3 Colour(in DrawItem item, Vector3 light)
    {
        var baseColour = new Vector3(item.baseColor.r, item.baseColor.g, item.baseColor.b);
        var emission = new Vector3(item.emission.r, item.emission.g, item.emission.b) + new Vector3(item.whiteEmissive);
        return Vector3.Clamp(baseColour * light + emission, Vector3.Zero, Vector3.One);
    }

    /// <summary>Adds the collected halos onto the bound target, depth tested against the scene, alpha left as it is.</summary>
    public void Draw(GpuMesh quad, Vector2 halfViewport)
    {
        if (_count == 0) return;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.ColorMask(true, true, true, false);
        Rlgl.EnableShader(_shader.id);
        ShaderProgram.Set(_halfViewport, halfViewport);
        quad.DrawInstanced(_instances, _count);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private void Reserve(int count)
    {
        if (count <= _capacity) return;
        int capacity = Math.Max(count, _capacity * 2);
        var grown = (InstanceData*)NativeMemory.Alloc((nuint)(capacity * InstanceData.Size));
        if (_instances is not null)
        {
            Buffer.MemoryCopy(_instances, grown, (long)capacity * InstanceData.Size, (long)_count * InstanceData.Size);
            NativeMemory.Free(_instances);
        }
        _instances = grown;
        _capacity = capacity;
    }

    public void Dispose()
    {
        _shader.Dispose();
        if (_instances is not null) NativeMemory.Free(_instances);
        _instances = null;
    }
}
