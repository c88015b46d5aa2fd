using System.Diagnostics;

namespace Rollway;

/// <summary>
/// The level solver's threads each build a game per run and allocate fast; with the runtime's default budget for
/// its youngest generation they spend much of their time stopped for one another's collections. The runtime takes
/// a larger budget only from the environment, at its start, so the solver's commands (and the bench, which measures
/// the solver) run in a child process of this executable that has it. Results do not depend on it.
/// </summary>
internal static class SolverProcess
{
    public const string BudgetVariable = "DOTNET_GCgen0size";

    /// <summary>64 MiB: measured on the catalog, about half again as many runs per second on 15 cores.</summary>
    public const string Budget = "0x4000000";

    private static readonly string[] Commands = ["--solve", "--solve-catalog", "--bench"];

    public static bool WantsOwnProcess(string[] args) =>
        Environment.GetEnvironmentVariable(BudgetVariable) is null && args.Any(a => Commands.Contains(a));

    /// <summary>Runs the same command line in the child and gives back its exit code; null when no child could start.</summary>
    public static int? Run(string[] args)
    {
        var host = Environment.ProcessPath;
        if (host is null) return null;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started through the dotnet host: the child needs the assembly to run.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(SolverProcess).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment[BudgetVariable] = Budget;
        try
        {
            using var child = Process.Start(start);
            if (child is null) return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
