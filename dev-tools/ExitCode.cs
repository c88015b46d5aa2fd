namespace Tests.Scripts;

/// <summary>The exit codes of the executable and its commands, as the README gives them.</summary>
public static class ExitCode
{
    public const int Ok = 0;

    /// <summary>An error was logged, or a replay did not win.</summary>
    public const int RunFailed = 1;

    public const int BadOptions = 2;

    /// <summary>A content file is broken or missing: one line names the file and the place.</summary>
    public const int ContentError = 3;

    public const int NoScreenshot = 4;

    /// <summary>A file a command writes (the solver's recording) could not be written: the same code as a screenshot.</summary>
    public const int FileNotWritten = NoScreenshot;

    public const int NoWindow = 5;

    public const int RecordingUnreadable = 6;

    /// <summary>The level solver found no win within its budget.</summary>
    public const int NoWinFound = 7;
}
