using Engine.Core;
using Engine.Hosting;
using Game.Installers;
using Tests.Scripts;

namespace Game.Tests.Support;

/// <summary>The game's runtime headless, as the executable composes it, with the development tools' components.</summary>
public static class TestRuntime
{
    public static EngineRuntime Create(string? dataDir, string? assets, ScreenSize? screenSize = null) =>
        GameRuntime.Create(null, dataDir, assets, log: null, screenSize, virtualClock: null, DevToolsAssembly.assembly);
}
