namespace Tests.Scripts.Solver;

/// <summary>
/// A throw-away folder of the solver's (save data of its games, recordings to check) or of another development
/// command's, deleted with this object. In memory where the system offers it: every run writes its save data and
/// flushes it to disk, which thousands of runs side by side would wait for.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    private const string MemoryFolder = "/dev/shm";

    public TempFolder(string owner = "rollway-solver") => path = Path.Combine(Root, owner, Guid.NewGuid().ToString("N"));

    public string path { get; }

    private static string Root => OperatingSystem.IsLinux() && Directory.Exists(MemoryFolder) ? MemoryFolder : Path.GetTempPath();

    public string Sub(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A file still open somewhere: the system empties its temporary folders in time.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
