using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Application;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: opaque meshes as one instanced call per mesh, the background behind them, then
/// transparent meshes far to near, particles, post-processing and world texts; the UI draws on top and the overlay
/// last. When the last frame must be kept (a screenshot was asked for) the frame is built off-screen and shown
/// with one more copy; otherwise it goes straight to the window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly LitShading _lit;
    private readonly ShaderProgram _particles;
    private readonly ShaderProgram _background;
    private readonly bool _keepLastFrame;
    private readonly int _bgTop, _bgBottom;
    // 2D coordinates of what is bound during the frame (the kept frame's pixels, or the window's screen pixels),
    // and the size of the off-screen targets in framebuffer pixels.
    private int _width, _height, _renderWidth, _renderHeight;
    private readonly PostProcessor _post;
    private readonly TextDrawer _text;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _releasedScratch = new(8);
    private readonly GpuMesh _quad;
    private InstanceData* _staging;
    private int _stagingCapacity;
    private RenderTarget _frame;
    private RenderTarget _scene;
    private readonly int _partViewProjection, _partRight, _partUp;
    private readonly GlowHalos _halos;
    private readonly Func<EngineMesh, GpuMesh> _gpuOf;
    private float _haloIntensity;
    private int _frameNumber;
    private bool _clearPending;

    public SceneRenderer(ContentRoot content, bool keepLastFrame)
    {
        _keepLastFrame = keepLastFrame;
        _background = new ShaderProgram(content, "Background.vs", "Background.fs");
        _bgTop = _background.Location("colorTop");
        _bgBottom = _background.Location("colorBottom");
        _lit = new LitShading(content);
        _particles = new ShaderProgram(content, "Particle.vs", "Particle.fs");
        _post = new PostProcessor(content);
        _halos = new GlowHalos(content);
        _gpuOf = Gpu;
        _text = new TextDrawer(content);
        _quad = new GpuMesh(MeshFactory.Quad());
        _partViewProjection = _particles.Location("viewProjection");
        _partRight = _particles.Location("cameraRight");
        _partUp = _particles.Location("cameraUp");
        EnsureStaging(512);
    }

    public TextDrawer text => _text;

    public int meshCount => _meshes.Count;

    /// <summary>Starts a frame; with a kept frame, its off-screen target stays bound until <see cref="EndFrame"/>.</summary>
    public void BeginFrame(int renderWidth, int renderHeight, int screenWidth, int screenHeight)
    {
        _renderWidth = Math.Max(1, renderWidth);
        _renderHeight = Math.Max(1, renderHeight);
        _width = _keepLastFrame ? _renderWidth : Math.Max(1, screenWidth);
        _height = _keepLastFrame ? _renderHeight : Math.Max(1, screenHeight);
        if (_keepLastFrame)
        {
            _frame.Ensure(_renderWidth, _renderHeight);
            RL.BeginTextureMode(_frame.texture);
        }
        // cleared when something is first drawn into it: off-screen work before that then waits for no clear
        _clearPending = true;
    }

    /// <summary>Clears the frame if nothing was drawn into it yet (anything that draws into the frame calls this first).</summary>
    public void EnsureCleared()
    {
        if (!_clearPending) return;
        _clearPending = false;
        RL.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>Shows the kept frame on the screen.</summary>
    public void EndFrame(int screenWidth, int screenHeight)
    {
        EnsureCleared();
        if (!_keepLastFrame) return;
        RL.EndTextureMode();
        RL.ClearBackground(Raylib_cs.Color.Black);
        _frame.Draw(0, 0, screenWidth, screenHeight);
    }

    public void RenderScene(RenderFrame f)
    {
        _frameNumber++;
        if ((_frameNumber & 63) == 0) FreeReleasedMeshes();
        if (!f.quality.postProcessing)
        {
            EnsureCleared();
            DrawScene(f, writeAlpha: true);
        }
        else
        {
            // the glow is drawn with the scene (its halos): nothing of the frame is read back for it
            _haloIntensity = f.postProcess.bloomIntensity > PostProcessor.MinBloom ? f.postProcess.bloomIntensity : 0f;
            if (PostProcessor.OnlyBloom(f.postProcess))
            {
                // nothing to grade: the scene goes straight where it is shown
                EnsureCleared();
                DrawScene(f, writeAlpha: false);
            }
            else
            {
                _scene.Ensure(_renderWidth, _renderHeight);
                RL.BeginTextureMode(_scene.texture);
                RL.ClearBackground(Raylib_cs.Color.Blank);
                DrawScene(f, writeAlpha: true);
                RL.EndTextureMode();
                if (_keepLastFrame) _post.Apply(_scene, _frame, f.postProcess);
                else _post.ApplyToScreen(_scene, _width, _height, f.postProcess);
                // the colour pass wrote every pixel of the frame: nothing is left to clear
                _clearPending = false;
            }
            _haloIntensity = 0f;
        }
        float scale = _height / (float)Math.Max(1, f.screen.height);
        foreach (var t in f.texts)
            _text.DrawCentered(t.text, t.screenPosition * scale, t.pixelSize * scale, t.color.ToRaylib());
    }

    private void DrawScene(RenderFrame f, bool writeAlpha)
    {
        if (f.hasCamera) Draw3D(f, writeAlpha);
        else DrawBackground(f, depthTested: false, writeAlpha);
    }

    /// <summary>The camera's part of the framebuffer, in pixels from the bottom left as GL counts them.</summary>
    private PixelRect Viewport(RenderFrame f)
    {
        var r = f.camera.pixelRect;
        float sx = _renderWidth / (float)Math.Max(1, f.screen.width), sy = _renderHeight / (float)Math.Max(1, f.screen.height);
        bool partial = r.x > 0 || r.y > 0 || r.width < f.screen.width || r.height < f.screen.height;
        if (!partial) return new PixelRect(0, 0, _renderWidth, _renderHeight);
        int x = (int)(r.x * sx), y = (int)(_renderHeight - (r.y + r.height) * sy);
        return new PixelRect(x, y, x + (int)(r.width * sx), y + (int)(r.height * sy));
    }

    public void RenderOverlay(RenderFrame f)
    {
        EnsureCleared();
        foreach (var fill in f.fullScreen) RL.DrawRectangle(0, 0, _width, _height, fill.color.ToRaylib());
        float scale = _height / (float)Math.Max(1, f.screen.height);
        var overlay = f.overlay;
        for (int i = 0; i < overlay.labels.Count; i++)
        {
            var label = overlay.labels[i];
            var text = overlay.TextOf(label);
            var colour = label.style.normalTextColor.ToRaylib();
            var at = new Vector2(label.rect.x, label.rect.y) * scale;
            float size = label.style.fontSize * scale;
            _text.Draw(text, at, size, colour);
            if (label.style.bold) _text.Draw(text, at + new Vector2(1, 0), size, colour);
        }
    }

    /// <summary>Saves the last finished frame as PNG (read back from the window when it was not kept).</summary>
    public bool SaveFrame(string path)
    {
        Raylib_cs.Image image;
        if (_keepLastFrame && _frame.valid)
        {
            image = RL.LoadImageFromTexture(_frame.texture.Texture);
            RL.ImageFlipVertical(ref image);
        }
        else
        {
            image = RL.LoadImageFromScreen();
        }
        // the picture is what the window shows, which has no transparency: blended text and particles leave partial
        // alpha in the frame, which would show through in a viewer
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return ok;
    }

    /// <summary>The gradient (or the camera's colour); on the far plane when depth tested, so it fills only the gaps.</summary>
    private void DrawBackground(RenderFrame f, bool depthTested, bool writeAlpha)
    {
        var s = f.settings;
        bool gradient = s.backgroundGradient || !f.hasCamera;
        var top = gradient ? s.backgroundTop : f.camera.backgroundColor;
        var bottom = gradient ? s.backgroundBottom : f.camera.backgroundColor;
        Rlgl.DrawRenderBatchActive();
        if (depthTested) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(true, true, true, writeAlpha);
        Rlgl.EnableShader(_background.id);
        ShaderProgram.Set(_bgTop, top.Rgb());
        ShaderProgram.Set(_bgBottom, bottom.Rgb());
        _quad.DrawInstanced(_staging, 1);
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The camera's view, and the halos of what glows when the frame has bloom.</summary>
    private void Draw3D(RenderFrame f, bool writeAlpha)
    {
        Rlgl.DrawRenderBatchActive();
        var viewport = Viewport(f);
        bool partial = viewport != new PixelRect(0, 0, _renderWidth, _renderHeight);
        if (partial) Rlgl.Viewport(viewport.x0, viewport.y0, viewport.width, viewport.height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our camera frame is left-handed (x right, y up, z forward), so outward faces wind clockwise on screen.
        Rlgl.SetCullFace(CullFront);

        _lit.BeginFrame(f);

        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(true, true, true, writeAlpha);
        DrawRuns(CollectionsMarshal.AsSpan(f.opaque));
        Rlgl.DisableShader();
        DrawBackground(f, depthTested: true, writeAlpha);
        Rlgl.SetCullFace(CullFront);

        Rlgl.EnableColorBlend();
        Rlgl.ColorMask(true, true, true, false);
        Rlgl.DisableDepthMask();
        DrawTransparent(CollectionsMarshal.AsSpan(f.transparent));
        DrawParticles(f);
        if (_haloIntensity > 0f)
        {
            var half = new Vector2(viewport.width * 0.5f, viewport.height * 0.5f);
            _halos.Collect(f, _gpuOf, half, _haloIntensity);
            _halos.Draw(_quad, half);
        }

        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        if (partial) Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
    }

    /// <summary>
    /// Opaque items come sorted by shading and mesh: each run of one mesh is drawn in instanced calls, cut where the
    /// items start or stop glowing and around long stretches of one colour (the order they are drawn in stays as it
    /// came).
    /// </summary>
    private void DrawRuns(ReadOnlySpan<DrawItem> items)
    {
        LitProgram? bound = null;
        for (int start = 0; start < items.Length;)
        {
            var first = items[start];
            bool glows = LitShading.Glows(first);
            int end = start + 1;
            while (end < items.Length && ReferenceEquals(items[end].mesh, first.mesh) && items[end].lit == first.lit && LitShading.Glows(items[end]) == glows) end++;
            var gpu = Gpu(first.mesh);
            while (start < end)
            {
                var batch = items[start..end];
                int length = LitShading.NextBatch(batch, out var inputs);
                batch = batch[..length];
                var program = _lit.For(inputs);
                if (program != bound) { Rlgl.EnableShader(program.id); bound = program; }
                program.SetLit(first.lit);
                if (inputs == LitInputs.RunColor) program.SetRunColor(batch[0].baseColor.Rgba() with { W = 1f });
                EnsureStaging(length);
                for (int i = 0; i < length; i++)
                {
                    ref var d = ref _staging[i];
                    Fill(ref d, batch[i]);
                    d.color.W = 1f;
                }
                gpu.DrawInstanced(_staging, length);
                start += length;
            }
        }
    }

    private void DrawTransparent(ReadOnlySpan<DrawItem> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            Rlgl.SetBlendMode(item.additive ? BlendMode.Additive : BlendMode.Alpha);
            var program = _lit.For(item);
            // changing the blend mode flushes Raylib's batch, which leaves no program bound
            Rlgl.EnableShader(program.id);
            program.SetLit(item.lit);
            Fill(ref _staging[0], item);
            Gpu(item.mesh).DrawInstanced(_staging, 1);
        }
    }

    private void DrawParticles(RenderFrame f)
    {
        var all = CollectionsMarshal.AsSpan(f.particles);
        if (all.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_particles.id);
        ShaderProgram.Set(_partViewProjection, f.camera.worldToClip);
        ShaderProgram.Set(_partRight, f.camera.right);
        ShaderProgram.Set(_partUp, f.camera.up);
        EnsureStaging(all.Length);
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            int count = 0;
            for (int i = 0; i < all.Length; i++)
            {
                ref readonly var p = ref all[i];
                if (p.additive != additive) continue;
                ref var d = ref _staging[count++];
                d.model = default;
                d.model.M11 = p.position.X;
                d.model.M12 = p.position.Y;
                d.model.M13 = p.position.Z;
                d.model.M14 = p.size;
                d.color = p.color.Rgba();
                d.emission = default;
            }
            if (count == 0) continue;
            // Changing the blend mode flushes Raylib's batch, which leaves no program bound: enable ours after it.
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.EnableShader(_particles.id);
            _quad.DrawInstanced(_staging, count);
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static void Fill(ref InstanceData d, in DrawItem item)
    {
        d.model = item.world;
        // the world matrix is affine: its fourth column (the shader's fourth row) carries the inverse squared scale
        // of each axis, which the normals need, worked out here once per instance rather than at every vertex
        d.model.M14 = InverseSquare(item.world.M11, item.world.M12, item.world.M13);
        d.model.M24 = InverseSquare(item.world.M21, item.world.M22, item.world.M23);
        d.model.M34 = InverseSquare(item.world.M31, item.world.M32, item.world.M33);
        d.color = item.baseColor.Rgba();
        float white = item.whiteEmissive;
        d.emission = new Vector4(item.emission.r + white, item.emission.g + white, item.emission.b + white, 0f);
    }

    private static float InverseSquare(float x, float y, float z) => 1f / MathF.Max(x * x + y * y + z * z, 1e-8f);

    private GpuMesh Gpu(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _meshes[mesh] = gpu;
        }
        gpu.Refresh();
        return gpu;
    }

    private void FreeReleasedMeshes()
    {
        _releasedScratch.Clear();
        foreach (var (mesh, _) in _meshes)
            if (mesh.released) _releasedScratch.Add(mesh);
        foreach (var mesh in _releasedScratch)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        _releasedScratch.Clear();
    }

    private void EnsureStaging(int count)
    {
        if (count <= _stagingCapacity) return;
        int capacity = Math.Max(count, _stagingCapacity * 2);
        if (_staging is not null) NativeMemory.Free(_staging);
        _staging = (InstanceData*)NativeMemory.Alloc((nuint)(capacity * InstanceData.Size));
        _stagingCapacity = capacity;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
        _quad.Dispose();
        _post.Dispose();
        _halos.Dispose();
        _text.Dispose();
        _lit.Dispose();
        _particles.Dispose();
        _background.Dispose();
        _frame.Dispose();
        _scene.Dispose();
        if (_staging is not null) NativeMemory.Free(_staging);
        _staging = null;
    }
}
