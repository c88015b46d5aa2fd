/*
 * Tries a child process for solver commands; a null result launches here.
 */
namespace Rollway;

internal static class Program
{
    private static int Main(string[] args) =>
        (SolverProcess.WantsOwnProcess(args) ? SolverProcess.Run(args) : null) ?? Launcher.Run(args, Console.Out, Console.Error, profileStartup: true);
}
