using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Game.Installers;
using Tests.Scripts;

namespace Rollway;

/// <summary>
/// Boots "Scenes/Common" (and the development scene), then runs frames until told to stop. Broken content raises
/// <see cref="Engine.ContentException"/>, at the boot or in any later frame, for the top level to report. With a
/// screenshot file, releasing <see cref="ScreenshotKey"/> also saves the frame shown then, as FILE-1.png, FILE-2.png...
/// </summary>
internal sealed class GameRunner(EngineRuntime runtime, CommandLine options, TextWriter error)
{
    public const string CommonScene = GameRuntime.CommonScene;
    public const Key ScreenshotKey = Key.F12;

    private int _shots;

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
            if (options.screenshot is not null && runtime.input.GetKeyUp(ScreenshotKey)) SaveNumberedScreenshot(options.screenshot);
        }
        if (options.screenshot is not null && !runtime.backend.SaveScreenshot(options.screenshot))
        {
            error.WriteLine("No screenshot could be saved: " + options.screenshot);
            return ExitCode.NoScreenshot;
        }
        return runtime.log.errorCount > 0 ? ExitCode.RunFailed : ExitCode.Ok;
    }

    // a picture of the state a test or a person drove the game to, while it goes on
    private void SaveNumberedScreenshot(string file)
    {
        string path = Path.ChangeExtension(file, null) + "-" + (++_shots).ToString(CultureInfo.InvariantCulture) + Path.GetExtension(file);
        if (runtime.backend.SaveScreenshot(path)) runtime.log.Info("Screenshot saved: " + path);
        else runtime.log.Warning("No screenshot could be saved: " + path);
    }
}
