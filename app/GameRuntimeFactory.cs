using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Game.Installers;
using Tests.Scripts;

namespace Rollway;

/// <summary>The game's runtime as the options ask for it: in the window, or headless.</summary>
internal static class GameRuntimeFactory
{
    public static EngineRuntime Create(CommandLine options, TextWriter log)
    {
        RaylibBackend? window = null;
        if (!options.headless)
        {
            window = new RaylibBackend(new RaylibBackendOptions
            {
                keepLastFrame = options.screenshot is not null || options.effectShots is not null || options.gallery is not null,
                width = options.size.width,
                height = options.size.height,
            });
            // the window opens on its own thread while the engine and the first scene are made
            window.BeginOpening();
        }
        try
        {
            return Create(window, Options(options, log));
        }
        catch
        {
            // a start that failed (broken content) waits for the window to open, and closes it, before it reports
            window?.Dispose();
            throw;
        }
    }

    private static GameRuntimeOptions Options(CommandLine options, TextWriter log) =>
        new()
        {
            dataDirectory = options.dataDir,
            contentDirectory = options.assets,
            log = log,
            screenSize = options.size,
            virtualClock = options.headless || options.fixedClock || options.effectShots is not null || options.gallery is not null,
            language = options.language,
        };

    /// <summary>The game on that content and save folder, the rest as it comes (the benches).</summary>
    public static EngineRuntime Create(IBackend? backend, string? dataDir, string? assets) =>
        Create(backend, new GameRuntimeOptions { dataDirectory = dataDir, contentDirectory = assets });

    /// <summary>The game with the development tools' components (scenes under "Scenes/Dev" name them).</summary>
    public static EngineRuntime Create(IBackend? backend, GameRuntimeOptions options) =>
        GameRuntime.Create(backend, new GameRuntimeOptions
        {
            dataDirectory = options.dataDirectory,
            contentDirectory = options.contentDirectory,
            log = options.log,
            screenSize = options.screenSize,
            virtualClock = options.virtualClock,
            language = options.language,
            componentAssemblies = [.. options.componentAssemblies, DevToolsAssembly.assembly],
        });
}
