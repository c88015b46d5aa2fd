using Engine.Core;
using Engine.Hosting;
using Game.Installers;
using Tests.Scripts;

namespace Rollway;

/// <summary>
/// Boots "Scenes/Common" (and the development scene), then runs frames until told to stop. Broken content raises
/// <see cref="Engine.ContentException"/>, at the boot or in any later frame, for the top level to report.
/// </summary>
internal sealed class GameRunner(EngineRuntime runtime, CommandLine options, TextWriter error)
{
    public const string CommonScene = GameRuntime.CommonScene;

    public int Run()
    {
        runtime.scenes.LoadScene(CommonScene);
        if (options.scene is not null) runtime.scenes.LoadScene(options.scene);
        long frame = 0;
        while (!runtime.app.quitRequested && !runtime.backend.closeRequested)
        {
            if (options.frames is { } max && frame >= max) break;
            runtime.RunFrame();
            frame++;
        }
        if (options.screenshot is not null && !runtime.backend.SaveScreenshot(options.screenshot))
        {
            error.WriteLine("No screenshot could be saved: " + options.screenshot);
            return ExitCode.NoScreenshot;
        }
        return runtime.log.errorCount > 0 ? ExitCode.RunFailed : ExitCode.Ok;
    }
}
