using System.Reflection;
using Engine.Audio;
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Interaction;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Installers;

/// <summary>
/// The game's own runtime: every engine module it uses, on the backend it is given (a window, or none), with the
/// game's and the toolkit's components known to the scene files. The executable, the development tools and the
/// tests all start the game through here.
/// </summary>
public static class GameRuntime
{
    /// <summary>The scene the game starts from and keeps loaded.</summary>
    public const string CommonScene = "Scenes/Common";

    /// <param name="backend">the window; headless, on the virtual clock, when null</param>
    /// <param name="screenSize">the screen the camera and the UI share headless; the window's default when null</param>
    /// <param name="virtualClock">frames of exactly 1/60 s (a window's pictures of a fast moment); by default only headless</param>
    /// <param name="language">the language the game speaks (a localization table's code); the system's when null</param>
    /// <param name="componentAssemblies">further assemblies whose components scene files may name (the development tools)</param>
    public static EngineRuntime Create(
        IBackend? backend = null, string? dataDir = null, string? assets = null, TextWriter? log = null, ScreenSize? screenSize = null,
        bool? virtualClock = null, string? language = null, params Assembly[] componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        ComponentRegistry.Register(typeof(GameRuntime).Assembly);
        ComponentRegistry.Register(typeof(Kestrelworks.Ui.ToolkitElements).Assembly);
        foreach (var assembly in componentAssemblies) ComponentRegistry.Register(assembly);
        Kestrelworks.Ui.ToolkitElements.Register();
        backend ??= new HeadlessBackend();
        var runtime = new EngineRuntime(new EngineOptions
        {
            contentDirectory = assets,
            dataDirectory = dataDir,
            virtualClock = virtualClock ?? backend.isHeadless,
            backend = backend,
            logOutput = log,
            screenSize = screenSize ?? ScreenSize.Default,
            language = language,
        });
        runtime.AddModule(new CompositionModule(CommonScene));
        runtime.AddModule(new TweenModule());
        runtime.AddModule(new PhysicsModule());
        runtime.AddModule(new RenderingModule());
        runtime.AddModule(new AudioModule());
        runtime.AddModule(new UiModule());
        runtime.AddModule(new PointerRouter());
        // Engine.Splines needs no module: a SplineFollower moves its node in its own per-frame hook.
        return runtime;
    }
}
