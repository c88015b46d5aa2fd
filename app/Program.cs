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
        using var runtime = GameRuntimeFactory.Create(options);
        return new GameRunner(runtime, options).Run();
    }
}
