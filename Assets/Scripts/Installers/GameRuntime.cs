using Engine.Application;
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
    public static EngineRuntime Create(IBackend? backend = null, GameRuntimeOptions? options = null)
    {
        options ??= new GameRuntimeOptions();
        JsonContent.DescribeAhead(StartupContentTypes.types);
        ComponentRegistry.Register(typeof(GameRuntime).Assembly);
        ComponentRegistry.Register(typeof(Kestrelworks.Ui.ToolkitElements).Assembly);
        foreach (var assembly in options.componentAssemblies) ComponentRegistry.Register(assembly);
        Kestrelworks.Ui.ToolkitElements.Register();
        backend ??= new HeadlessBackend();
        var runtime = new EngineRuntime(new EngineOptions
        {
            contentDirectory = options.contentDirectory,
            dataDirectory = options.dataDirectory,
            virtualClock = options.virtualClock ?? backend.isHeadless,
            backend = backend,
            logOutput = options.log,
            screenSize = options.screenSize,
            language = options.language,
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
