using Engine.Audio;
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.Ui;

namespace Rollway;

/// <summary>Builds a runtime with every engine module the game uses, on the window or headless backend.</summary>
public static class GameRuntimeFactory
{
    internal static EngineRuntime Create(CommandLine options, TextWriter log) =>
        Create(options.headless, options.dataDir, options.assets, log,
            options.headless
                ? null
                : new RaylibBackend(new RaylibBackendOptions { keepLastFrame = options.screenshot is not null, width = options.size.width, height = options.size.height }),
            options.size, virtualClock: options.headless || options.fixedClock);

    /// <param name="screenSize">The screen the camera and the UI share headless, and a window's first size; the window's default when null.</param>
    /// <param name="virtualClock">Frames of exactly 1/60 s; by default only headless.</param>
    public static EngineRuntime Create(
        bool headless, string? dataDir = null, string? assets = null, TextWriter? log = null, IBackend? backend = null, ScreenSize? screenSize = null,
        bool? virtualClock = null)
    {
        var size = screenSize ?? ScreenSize.Default;
        ComponentRegistry.Register(typeof(Game.Installers.CommonInstaller).Assembly);
        ComponentRegistry.Register(typeof(Tests.Scripts.DevToolsAssembly).Assembly);
        ComponentRegistry.Register(typeof(Kestrelworks.Ui.ToolkitElements).Assembly);
        Kestrelworks.Ui.ToolkitElements.Register();
        var runtime = new EngineRuntime(new EngineOptions
        {
            contentDirectory = assets,
            dataDirectory = dataDir,
            virtualClock = virtualClock ?? headless,
            backend = backend ?? (headless ? new HeadlessBackend() : new RaylibBackend(new RaylibBackendOptions { width = size.width, height = size.height })),
            logOutput = log,
            screenSize = size,
        });
        runtime.AddModule(new CompositionModule());
        runtime.AddModule(new TweenModule());
        runtime.AddModule(new PhysicsModule());
        runtime.AddModule(new RenderingModule());
        runtime.AddModule(new AudioModule());
        runtime.AddModule(new UiModule());
        // Engine.Splines needs no module: a SplineFollower moves its node in its own per-frame hook.
        return runtime;
    }
}
