using Engine.Core;

namespace Rollway;

internal static class Program
{
    private static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (HelpRequestedException)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.bench) return Bench.Run(options);
        // A check of content files needs no window.
        if (options.validateCatalog) options.headless = true;
        EngineRuntime runtime;
        try
        {
            runtime = GameRuntimeFactory.Create(options);
        }
        catch (InvalidOperationException e)
        {
            // No display, no window: say so plainly instead of a stack trace.
            Console.Error.WriteLine(e.Message);
            return 5;
        }
        catch (Engine.ContentException e)
        {
            // no content folder beside the executable or above it
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        using var _ = runtime;
        if (options.validateCatalog) return ValidateCatalog(runtime);
        if (options.replay is not null)
            return new Replay.ReplayRunner(runtime, options.replay, Console.Out, Console.Error) { screenshotPath = options.screenshot }.Run();
        return new GameRunner(runtime, options).Run();
    }

    private static int ValidateCatalog(EngineRuntime runtime)
    {
        try
        {
            return Tests.Scripts.Catalog.CatalogValidation.Run(runtime);
        }
        catch (Engine.ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }
}
