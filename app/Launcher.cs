using Engine.Hosting;
using Engine;
using Engine.Core;
using Tests.Scripts;

namespace Rollway;

/// <summary>
/// The executable's top level: reads the options, makes the runtime and runs what they ask for. One rule for
/// broken content, whichever file it is and whenever it is met (the boot, a scene loaded later, a lazy load in a
/// hook or a task): the run stops, one line names the file and the place, no stack, exit code 3.
/// </summary>
public static class Launcher
{
    /// <param name="output">the log and the results ("Win Gold")</param>
    /// <param name="error">what went wrong, one line each</param>
    /// <param name="profileStartup">the executable's own run: compile at the start, on other cores, what the last
    /// start compiled (see <see cref="StartupProfile"/>)</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool profileStartup = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (HelpRequestedException)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitCode.Ok;
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(CommandLine.Usage);
            return ExitCode.BadOptions;
        }

        if (profileStartup) StartupProfile.Start(options.dataDir);
        if (options.bench) return Bench.Run(options);
        // The solver makes a fresh game for every run it tries.
        if (options.solve is not null)
            return Tests.Scripts.Solver.SolveCommand.Run(options.solve, options.output, options.budget, options.workers, options.assets, output, error);
        if (options.solveCatalog) return Tests.Scripts.Solver.SolveCommand.RunCatalog(options.budget, options.workers, options.assets, output, error);
        if (options.renderAudio is not null)
            return Tests.Scripts.AudioRender.AudioRenderCommand.Run(options.renderAudio, options.audioParameters, options.output, options.seconds, options.assets, output, error);
        // The gallery makes a fresh game after a level that broke one.
        if (options.gallery is not null) return Gallery(options, output, error);
        // A check of content files needs no window.
        if (options.validateCatalog) options.headless = true;
        try
        {
            EngineRuntime runtime;
            try
            {
                runtime = GameRuntimeFactory.Create(options, output);
            }
            catch (InvalidOperationException e)
            {
                // No display, no window: say so plainly instead of a stack trace.
                error.WriteLine(e.Message);
                return ExitCode.NoWindow;
            }
            if (options.processFigures) ProcessFigures.WatchFirstFrame(runtime, output);
            int code;
            try
            {
                using (runtime) code = Start(runtime, options, output, error);
            }
            catch (NoWindowException e)
            {
                // the window opens while the first scene is made: a failure shows at the first frame
                error.WriteLine(e.Message);
                return ExitCode.NoWindow;
            }
            if (options.processFigures) ProcessFigures.PrintPeak(output);
            return code;
        }
        catch (ContentException e)
        {
            // Nothing ran past the broken file, so nothing was saved from a game in a broken state.
            error.WriteLine(e.Message);
            return ExitCode.ContentError;
        }
    }

    private static int Gallery(CommandLine options, TextWriter output, TextWriter error)
    {
        string? saves = options.dataDir;
        try
        {
            return new Tests.Scripts.Gallery.LevelGallery(data =>
            {
                options.dataDir = data;
                return GameRuntimeFactory.Create(options, output);
            }, options.gallery!, saves, output, error).Run();
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return ExitCode.ContentError;
        }
    }

    private static int Start(EngineRuntime runtime, CommandLine options, TextWriter output, TextWriter error)
    {
        if (options.validateCatalog) return Tests.Scripts.Catalog.CatalogValidation.Run(runtime);
        if (options.effectShots is not null)
            return new Tests.Scripts.Shots.EffectTour(runtime, options.effectShots, options.level, output, error).Run();
        if (options.replay is not null)
            return new Tests.Scripts.Replay.ReplayRunner(runtime, options.replay, output, error) { screenshotPath = options.screenshot, shots = options.shots }.Run();
        return new GameRunner(runtime, options, error).Run();
    }
}
