/*
 * Gives a test its own folder tree with Assets and Data, and builds runtimes that read and write
 * there. Tests declare it before the runtime, so that using disposes the runtime first and the
 * folder after it.
 */
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Support;

/// <summary>A throw-away content folder with the files a test writes, and a headless runtime on it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // A new GUID per instance keeps tests that run in parallel out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "rollway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Assets", "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Data"));
    }

    public string Root { get; }

    public string Assets => Path.Combine(Root, "Assets");

    public string DataDir => Path.Combine(Root, "Data");

    public TempContent Write(string relative, string text)
    {
        var path = Path.Combine(Assets, relative);
        // The relative path may name subfolders that do not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public EngineRuntime Runtime(bool composition = true)
    {
        // The caller owns the runtime and has to dispose it.
        var rt = new EngineRuntime(new EngineOptions { contentDirectory = Assets, dataDirectory = DataDir });
        if (composition) rt.AddModule(new CompositionModule());
        return rt;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
