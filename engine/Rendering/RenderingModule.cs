/*
 * Keeps lists of the enabled rendering components and turns them into draw lists once per frame.
 * Attach must run first: it sets the services, the rig and the libraries, and registers the frame
 * callbacks. GatherFrame clears the shared frame and refills it from the main camera's point of
 * view; GatherOverlay later renews only the full-screen images and labels in that same frame. A
 * palette is pushed to what is registered when it is applied, and to lights and texts as they
 * register afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Application;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The rendering model: cameras and the camera rig, renderers, lights, particle systems, world texts, volumes and
/// full-screen images register here while enabled. Each frame it simulates the particles (late phase, after the
/// late hooks), runs the rig (<see cref="FramePhase.CameraRig"/>), then gathers the draw lists into one reused
/// <see cref="RenderFrame"/> and hands them to the backend's <see cref="IRenderer"/> in <see cref="FramePhase.Draw"/>
/// (order 0 for the scene, order 900 for the overlay; the UI draws in between). Headless runs gather nothing.
/// </summary>
public sealed class RenderingModule : IEngineModule
{
    public const int SceneDrawOrder = 0;
    public const int OverlayDrawOrder = 900;

    private readonly List<Camera> _cameras = new(4);
    private readonly List<MeshRenderer> _renderers = new(512);
    private readonly List<Light> _lights = new(4);
    private readonly List<ParticleSystem> _particleSystems = new(32);
    private readonly List<WorldText> _texts = new(8);
    private readonly List<PostProcessVolume> _volumes = new(8);
    private readonly List<FullScreenImage> _fullScreenImages = new(4);
    private readonly List<IOverlayDrawer> _overlayDrawers = new(4);
    /// <summary>
    /// One instance serves both gather methods, so a frame handed out is valid only until the next
    /// gather overwrites it.
    /// </summary>
    private readonly RenderFrame _frame = new();
    /// <summary>
    /// The comparisons are kept in static fields so that sorting every frame reuses the same
    /// delegates.
    /// </summary>
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;
    private static readonly Comparison<FullScreenDraw> FullScreenOrder = static (a, b) => a.sortOrder.CompareTo(b.sortOrder);
    private EngineServices _services = null!;

    public ScreenInfo screen { get; } = new();

    public RenderSettings renderSettings { get; } = new();

    public DebugOverlay overlay { get; } = new();

    /// <summary>
    /// Holds the default levels until Attach replaces the whole object, so a handler added to its
    /// changed event before then stays with the old one.
    /// </summary>
    public QualitySettings quality { get; private set; } = new();

    public CameraRig rig { get; private set; } = null!;

    public MeshLibrary meshes { get; private set; } = null!;

    public MaterialLibrary materials { get; private set; } = null!;

    /// <summary>The drawing backend; null headless (nothing is gathered then).</summary>
    public IRenderer? renderer { get; set; }

    public IReadOnlyList<Camera> cameras => _cameras;

    public IReadOnlyList<MeshRenderer> renderers => _renderers;

    public IReadOnlyList<Light> lights => _lights;

    public IReadOnlyList<ParticleSystem> particleSystems => _particleSystems;

    public IReadOnlyList<PostProcessVolume> volumes => _volumes;

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public Camera? mainCamera
    {
        // A tagged camera ends the search at once. Otherwise the strict comparison keeps the
        // earlier registered camera on a tie: depths 0, -1, -1 give the second. Null when no
        // camera is enabled.
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.node.CompareTag(Camera.MainCameraTag)) return c;
                if (best is null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    public void Attach(EngineServices services)
    {
        _services = services;
        var size = services.screenSize;
        screen.Set(size.width, size.height, ScreenInfo.HeadlessDpi);
        rig = new CameraRig(services.time);
        meshes = new MeshLibrary(services.Get<ContentRoot>());
        materials = new MaterialLibrary(services.Get<ContentRoot>());
        quality = QualitySettings.Load(services.Get<ContentRoot>());
        // A renderer assigned before Attach is kept; the registered one only fills a null.
        renderer ??= services.TryGet<IRenderer>();
        services.loop.Register(FramePhase.Late, SimulateParticles, order: 100);
        services.loop.Register(FramePhase.CameraRig, RunRig);
        services.loop.Register(FramePhase.Draw, DrawScene, SceneDrawOrder);
        services.loop.Register(FramePhase.Draw, DrawOverlay, OverlayDrawOrder);
    }

    // ---- registration (components call these while enabled) ----

    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(ParticleSystem p) => AddOnce(_particleSystems, p);
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);
    /// <summary>
    /// A text registered after a palette was applied missed that pass over the list, so it catches
    /// up here.
    /// </summary>
    internal void Add(WorldText t)
    {
        AddOnce(_texts, t);
        if (renderSettings.palette is { } p) t.ApplyPalette(p);
    }

    internal void Remove(WorldText t) => _texts.Remove(t);
    internal void Add(PostProcessVolume v) => AddOnce(_volumes, v);
    internal void Remove(PostProcessVolume v) => _volumes.Remove(v);
    internal void Add(FullScreenImage i) => AddOnce(_fullScreenImages, i);
    internal void Remove(FullScreenImage i) => _fullScreenImages.Remove(i);

    /// <summary>
    /// Catches up with the current palette as texts do, but only for a light that follows palettes;
    /// others keep their own colour and intensity.
    /// </summary>
    internal void Add(Light l)
    {
        AddOnce(_lights, l);
        if (renderSettings.palette is { } p && l.usePalette) ApplyPalette(l, p);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    public void AddOverlayDrawer(IOverlayDrawer drawer) => AddOnce(_overlayDrawers, drawer);

    public void RemoveOverlayDrawer(IOverlayDrawer drawer) => _overlayDrawers.Remove(drawer);

    /// <summary>
    /// Registering twice must not draw, simulate or light an item twice. The search is linear, but
    /// it runs on registration and not per frame.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // ---- palettes ----

    /// <summary>Loads "Assets/Resources/Palettes/NAME.json" and applies it.</summary>
    public Palette SetPalette(string name)
    {
        var palette = _services.Get<Resources>().Load<Palette>("Palettes/" + name);
        ApplyPalette(palette);
        return palette;
    }

    /// <summary>Background, ambient light, the lights that follow palettes and the shared materials that name its colours.</summary>
    public void ApplyPalette(Palette palette)
    {
        // Stored as well as applied, because the Add methods read it for lights and texts that
        // register later.
        renderSettings.palette = palette;
        renderSettings.backgroundGradient = true;
        renderSettings.backgroundTop = palette.backgroundTop;
        renderSettings.backgroundBottom = palette.backgroundBottom;
        renderSettings.ambientSky = palette.ambientSky;
        renderSettings.ambientGround = palette.ambientGround;
        renderSettings.baseBloom = palette.bloom;
        materials.ApplyPalette(palette);
        // Reaches only the lights registered now; the intensity is overwritten along with the
        // colour.
        foreach (var l in _lights)
            if (l.usePalette) ApplyPalette(l, palette);
        foreach (var t in _texts) t.ApplyPalette(palette);
    }

    private static void ApplyPalette(Light light, Palette palette)
    {
        light.color = palette.lightColor;
        light.intensity = palette.lightIntensity;
    }

    // ---- frame ----

    private void SimulateParticles()
    {
        // Both deltas are passed on, so each system can be stepped by real or by scaled time.
        // There is no renderer check: particles advance in headless runs too.
        float unscaled = _services.time.unscaledDeltaTime, scaled = _services.time.deltaTime;
        // Indexing re-reads Count on each pass, so a system registered or removed during Simulate
        // does not throw as it would inside a foreach.
        for (int i = 0; i < _particleSystems.Count; i++) _particleSystems[i].Simulate(unscaled, scaled);
    }

    /// <summary>
    /// The camera is looked up anew each frame, so enabling, disabling or retagging one takes
    /// effect on the next run; the rig receives null when none is enabled.
    /// </summary>
    private void RunRig() => rig.Update(mainCamera);

    private void DrawScene()
    {
        if (renderer is null) return;
        renderer.RenderScene(GatherFrame());
    }

    private void DrawOverlay()
    {
        if (renderer is null) return;
        renderer.RenderOverlay(GatherOverlay());
    }

    /// <summary>Fills the frame's scene lists (the draw phase does it when a backend draws).</summary>
    public RenderFrame GatherFrame()
    {
        var f = _frame;
        // Without this the lists would grow every frame, and the additive post-process amounts
        // would pile up on the last frame's.
        f.Clear();
        f.settings = renderSettings;
        f.quality = quality.current;
        f.screen = screen;
        f.overlay = overlay;
        f.frameNumber = _services.time.frameCount;
        var cam = mainCamera;
        // Without a camera the frame still carries settings, quality and screen, but its scene
        // lists stay empty and hasCamera stays false.
        if (cam is null) return f;
        f.hasCamera = true;
        var cn = cam.node;
        // The view matrix stands on the left of the product because System.Numerics transforms row
        // vectors: world to camera first, then projection.
        f.camera = new CameraData
        {
            worldToClip = cam.worldToCameraMatrix * cam.projectionMatrix,
            position = cn.position,
            forward = cn.forward,
            right = cn.right,
            up = cn.up,
            orthographicSize = cam.orthographicSize,
            aspect = cam.aspect,
            nearClipPlane = cam.nearClipPlane,
            farClipPlane = cam.farClipPlane,
            backgroundColor = cam.backgroundColor,
            pixelRect = cam.pixelRect,
        };
        // The gathering comes after f.camera is filled, since the renderers' depths are measured
        // from its position and forward.
        GatherLights(f);
        GatherRenderers(f);
        GatherParticles(f);
        GatherTexts(f, cam);
        // Assigned before the volumes because Blend adds to it: a base of 0.2 and a volume of
        // bloom 1 at weight 0.5 give 0.7.
        f.postProcess.bloomIntensity = renderSettings.baseBloom;
        foreach (var v in _volumes)
            if (v.isActiveAndEnabled) f.postProcess.Blend(v.profile, v.weight);
        return f;
    }

    /// <summary>Fills the full-screen images and asks the overlay drawers for their labels.</summary>
    public RenderFrame GatherOverlay()
    {
        var f = _frame;
        // Only this list is cleared; the scene lists gathered earlier in the frame stay as they
        // are.
        f.fullScreen.Clear();
        foreach (var i in _fullScreenImages)
            if (i.isActiveAndEnabled && i.color.a > 0) f.fullScreen.Add(new FullScreenDraw { color = i.color, sortOrder = i.sortOrder });
        // Sorts the list's own storage in place, lowest sortOrder first. The sort is not stable,
        // so images with equal orders have no guaranteed sequence.
        CollectionsMarshal.AsSpan(f.fullScreen).Sort(FullScreenOrder);
        overlay.Clear();
        for (int i = 0; i < _overlayDrawers.Count; i++)
        {
            // A drawer need not be a component. One that is gets skipped while inactive; any other
            // is asked every time until it is removed.
            if (_overlayDrawers[i] is Scenes.Component { isActiveAndEnabled: false }) continue;
            _overlayDrawers[i].OnOverlay(overlay);
        }
        // Set again here so that the frame is complete for the overlay even when GatherFrame has
        // not run.
        f.overlay = overlay;
        f.screen = screen;
        return f;
    }

    private void GatherLights(RenderFrame f)
    {
        foreach (var l in _lights)
        {
            // The first MaxLights enabled lights in registration order win and the rest are
            // ignored. Entries of the array from lightCount on may be left from earlier frames and
            // must not be read.
            if (!l.isActiveAndEnabled || f.lightCount >= RenderFrame.MaxLights) continue;
            // Intensity is folded into the colour, so the backend receives a single value per
            // light.
            f.lights[f.lightCount++] = new DirectionalLightData { direction = l.node.forward, color = l.color * l.intensity };
        }
    }

    private void GatherRenderers(RenderFrame f)
    {
        var camPos = f.camera.position;
        var camForward = f.camera.forward;
        foreach (var r in _renderers)
        {
            if (!r.isActiveAndEnabled) continue;
            // A renderer with no mesh filter, or whose filter has no mesh yet, is passed over
            // without an error.
            var mesh = r.meshFilter?.renderMesh;
            if (mesh is null) continue;
            var m = r.drawnMaterial;
            var world = r.node.localToWorldMatrix;
            // Depth is the distance along the camera's forward axis, not the straight-line
            // distance: from the origin looking along (0, 0, 1), an object at (3, 4, 5) has depth
            // 5. It is negative behind the camera.
            var item = new DrawItem
            {
                mesh = mesh,
                world = world,
                baseColor = m.baseColor,
                emission = m.emissionColor,
                whiteEmissive = m.whiteEmissive,
                lit = m.shader != Material.UnlitShader,
                additive = m.additive,
                depth = Vector3.Dot(world.Translation - camPos, camForward),
                sortingOrder = r.sortingOrder,
            };
            (m.transparent ? f.transparent : f.opaque).Add(item);
        }
        // Sorted only once both lists are complete; a span over a list must not be used after an
        // Add, which may move the storage.
        CollectionsMarshal.AsSpan(f.opaque).Sort(OpaqueOrder);
        CollectionsMarshal.AsSpan(f.transparent).Sort(TransparentOrder);
    }

    private void GatherParticles(RenderFrame f)
    {
        float density = Math.Clamp(quality.current.particleDensity, 0f, 1f);
        foreach (var ps in _particleSystems)
        {
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            var particles = ps.particles;
            // Rounding up keeps at least one particle of a live system at any density above 0: 5
            // particles at 0.3 give 1.5, so 2 are drawn. The clamp on density keeps the count
            // within the array.
            int shown = (int)MathF.Ceiling(particles.Length * density);
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            // Local particles are stored relative to the node and follow it when it moves; the
            // others are already in world space and are used unchanged.
            var toWorld = local ? ps.node.localToWorldMatrix : Matrix4x4.Identity;
            for (int i = 0; i < shown; i++)
            {
                ref readonly var p = ref particles[i];
                f.particles.Add(new ParticleDraw
                {
                    position = local ? Vector3.Transform(p.position, toWorld) : p.position,
                    size = ps.SizeAt(p),
                    color = ps.ColorAt(p.normalizedAge),
                    additive = ps.additive,
                });
            }
        }
    }

    private void GatherTexts(RenderFrame f, Camera cam)
    {
        // The view is twice orthographicSize high in world units: 1080 pixels at size 5 give 108
        // pixels per unit, so a fontSize of 0.5 becomes 54 pixels.
        float pixelsPerUnit = cam.pixelHeight / (2f * cam.orthographicSize);
        foreach (var t in _texts)
        {
            // Inactive, empty or fully transparent texts are dropped before the projection to the
            // screen.
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.a <= 0) continue;
            var s = cam.WorldToScreenPoint(t.node.position);
            f.texts.Add(new TextDraw { text = t.text, screenPosition = new Vector2(s.X, s.Y), pixelSize = t.fontSize * pixelsPerUnit, color = t.color });
        }
    }

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        // Lit items come before unlit ones, whatever their mesh, so a mesh used both ways forms
        // two separate groups.
        if (a.lit != b.lit) return a.lit ? -1 : 1;
        // Near to far within a mesh: hidden pixels then fail the depth test before shading.
        if (ReferenceEquals(a.mesh, b.mesh)) return a.depth.CompareTo(b.depth);
        // The identity hash only serves to bring equal meshes together; the order between meshes
        // has no meaning. It does not change during an object's life, so groups keep their order
        // from frame to frame.
        return RuntimeHelpers.GetHashCode(a.mesh).CompareTo(RuntimeHelpers.GetHashCode(b.mesh));
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        // Operands are swapped to put the farthest first, so that nearer surfaces blend over it:
        // depth 9 is drawn before depth 4. At equal depth the higher sortingOrder is drawn later,
        // on top.
        int byDepth = b.depth.CompareTo(a.depth);
        return byDepth != 0 ? byDepth : a.sortingOrder.CompareTo(b.sortingOrder);
    }
}
