using Engine.Core;
using Engine.Hosting;
using Game.Installers;
using Tests.Scripts;

namespace Game.Tests.Support;

/// <summary>
/// The game's runtime headless, as the executable composes it, with the development tools' components. It speaks
/// English whatever the machine's locale, unless a test asks for another language.
/// </summary>
public static class TestRuntime
{
    public static EngineRuntime Create(string? dataDir, string? assets, ScreenSize? screenSize = null, string language = "en")
    {
        var runtime = GameRuntime.Create(null, new GameRuntimeOptions
        {
            dataDirectory = dataDir,
            contentDirectory = assets,
            screenSize = screenSize ?? ScreenSize.Default,
            language = language,
            componentAssemblies = [DevToolsAssembly.assembly],
        });
        // Tests assert on what a player would hear.
        runtime.Module<Engine.Audio.AudioModule>().silentOutput!.keepsRecords = true;
        return runtime;
    }
}
