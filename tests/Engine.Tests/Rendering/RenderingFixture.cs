/*
 * Sets up temporary content, a runtime on top of it and the rendering module, in that order,
 * because each needs the one before. Tests place nodes and cameras through it and must dispose it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>A headless runtime with the rendering module, and helpers to place things.</summary>
public sealed class RenderingFixture : IDisposable
{
    public RenderingFixture()
    {
        Content = new TempContent();
        Runtime = Content.Runtime(composition: false);
        Rendering = new RenderingModule();
        Runtime.AddModule(Rendering);
    }

    public TempContent Content { get; }

    public EngineRuntime Runtime { get; }

    public RenderingModule Rendering { get; }

    public Node Node(string name, Vector3 position = default, Vector3? euler = null)
    {
        var n = Runtime.scenes.CreateNode(name);
        n.position = position;
        if (euler is { } e) n.eulerAngles = e;
        return n;
    }

    public Camera Camera(Vector3 position = default, Vector3? euler = null, float size = 5f)
    {
        var n = Node("Main Camera", position, euler);
        // The tag makes this the main camera. The type name is written in full because the method
        // Camera hides it inside this class.
        n.tag = Engine.Rendering.Camera.MainCameraTag;
        var c = n.AddComponent<Camera>();
        c.orthographicSize = size;
        return c;
    }

    public void Dispose()
    {
        // The runtime goes first, while the content it was created from still exists.
        Runtime.Dispose();
        Content.Dispose();
    }
}
