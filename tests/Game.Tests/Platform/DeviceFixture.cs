/*
 * Gives a test an engine runtime of its own, with composition and rendering modules and a content
 * folder under the temp path. Time passes only when the test runs frames through Runtime.
 */
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Tests.Platform;

/// <summary>A headless runtime with the rendering module on an empty content folder.</summary>
public sealed class DeviceFixture : IDisposable
{
    /// <summary>
    /// The random part keeps fixtures that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rollway-device-tests", Guid.NewGuid().ToString("N"));

    public DeviceFixture()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "Scenes"));
        Runtime = new EngineRuntime(new EngineOptions { contentDirectory = Path.Combine(_root, "Assets"), dataDirectory = Path.Combine(_root, "Data") });
        Rendering = new RenderingModule();
        Runtime.AddModule(new CompositionModule());
        Runtime.AddModule(Rendering);
    }

    public EngineRuntime Runtime { get; }

    public RenderingModule Rendering { get; }

    public T Add<T>() where T : Component, new() => Runtime.scenes.CreateNode(typeof(T).Name).AddComponent<T>();

    public void Dispose()
    {
        // The runtime goes first, so that it no longer uses the folder. A delete that fails with
        // an IOException leaves the folder behind and does not fail the test.
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
