using Engine.Core;
using Engine.Hosting;

namespace Rollway;

/// <summary>Boots "Scenes/Common" (and the development scene), then runs frames until told to stop.</summary>
internal sealed class GameRunner(EngineRuntime runtime, CommandLine options)
{
    public const string CommonScene = "Scenes/Common";

    public int Run()
    {
        try
        {
            runtime.scenes.LoadScene(CommonScene);
            if (options.scene is not null) runtime.scenes.LoadScene(options.scene);
        }
        catch (Engine.ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        int frame = 0;
        while (!runtime.app.quitRequested && !runtime.backend.closeRequested)
        {
            if (options.frames is { } max && frame >= max) break;
            runtime.RunFrame();
            frame++;
        }
        if (options.screenshot is not null && !runtime.backend.SaveScreenshot(options.screenshot))
        {
            Console.Error.WriteLine("No screenshot could be saved: " + options.screenshot);
            return 4;
        }
        return runtime.log.errorCount > 0 ? 1 : 0;
    }
}
