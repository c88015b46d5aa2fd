namespace Tests.Scripts.Solver;

/// <summary>A folder of the solver's under the system's temporary folder, deleted with this object.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => path = Path.Combine(Path.GetTempPath(), "rollway-solver", Guid.NewGuid().ToString("N"));

    public string path { get; }

    public string Sub(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A file still open somewhere: the system cleans its temporary folder in time.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
