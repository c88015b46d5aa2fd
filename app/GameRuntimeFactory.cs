using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Game.Installers;
using Tests.Scripts;

namespace Rollway;

/// <summary>The game's runtime as the options ask for it: in the window, or headless.</summary>
internal static class GameRuntimeFactory
{
    public static EngineRuntime Create(CommandLine options, TextWriter log) =>
        Create(options.headless ? null : new RaylibBackend(new RaylibBackendOptions
        {
            keepLastFrame = options.screenshot is not null || options.effectShots is not null,
            width = options.size.width,
            height = options.size.height,
        }), options.dataDir, options.assets, log, options.size, virtualClock: options.headless || options.fixedClock || options.effectShots is not null, language: options.language);

    /// <param name="virtualClock">frames of exactly 1/60 s; by default only headless</param>
    /// <param name="language">the language of the texts; the system's when null</param>
    public static EngineRuntime Create(
        IBackend? backend, string? dataDir, string? assets, TextWriter? log = null, ScreenSize? screenSize = null, bool? virtualClock = null,
        string? language = null) =>
        GameRuntime.Create(backend, dataDir, assets, log, screenSize, virtualClock, language, DevToolsAssembly.assembly);
}
