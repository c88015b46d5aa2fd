using System.Globalization;
using Rollway;
using Tests.Scripts;

namespace App.Tests;

/// <summary>What --process-figures prints for the bench: the first frame once, when it is done, and the peak memory at the exit.</summary>
public class ProcessFiguresTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rollway-process-figures", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_run_prints_its_first_frame_once_after_the_boot_and_its_peak_memory_last()
    {
        var output = new StringWriter();

        int code = Launcher.Run(["--headless", "--frames", "3", "--process-figures", "--data-dir", _data], output, new StringWriter());

        Assert.Equal(ExitCode.Ok, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var first = Assert.Single(lines, l => l.StartsWith(ProcessFigures.FirstFramePrefix, StringComparison.Ordinal));
        // after what the boot logs, before what frames later log: the common scene is composed by then
        Assert.True(Array.IndexOf(lines, first) > Array.IndexOf(lines, "Install common"));
        Assert.True(Number(first, ProcessFigures.FirstFramePrefix, " s") > 0);
        Assert.StartsWith(ProcessFigures.PeakPrefix, lines[^1], StringComparison.Ordinal);
        // a process that has loaded the game holds some tens of MiB at least
        Assert.True(Number(lines[^1], ProcessFigures.PeakPrefix, " MiB") > 10);
    }

    [Fact]
    public void Without_the_option_nothing_of_it_is_printed()
    {
        var output = new StringWriter();

        Launcher.Run(["--headless", "--frames", "1", "--data-dir", _data], output, new StringWriter());

        Assert.DoesNotContain(ProcessFigures.FirstFramePrefix, output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(ProcessFigures.PeakPrefix, output.ToString(), StringComparison.Ordinal);
    }

    private static double Number(string line, string prefix, string unit)
    {
        Assert.EndsWith(unit, line, StringComparison.Ordinal);
        return double.Parse(line[prefix.Length..^unit.Length], NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
