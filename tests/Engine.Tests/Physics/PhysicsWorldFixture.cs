/*
 * Gives a physics test its own world, so that no state passes from one test to another. The
 * constructor writes the layer settings to temporary content, starts a runtime on it and adds the
 * physics module; the helper methods then build nodes in that runtime. Tests step the world
 * through rt and query it through physics. The fixture owns both the runtime and the content, so
 * callers must dispose of it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with the physics module and a few ways to put bodies and blocks in it.</summary>
public sealed class PhysicsWorldFixture : IDisposable
{
    public const string DefaultLayers = """
        { "layers": ["Default", "TransparentFX", "IgnoreRaycast", "Block", "Water", "UI", "MovableBlock", "MovableBlockCollisionDetection", "Player", "IgnoreTrigger"],
          "ignoreCollisions": [] }
        """;

    private readonly TempContent _content;

    public PhysicsWorldFixture(string layersJson = DefaultLayers)
    {
        // The layer file is written before the runtime is created, and Layer later looks names up
        // in that runtime.
        _content = new TempContent().Write("Settings/Layers.json", layersJson);
        rt = _content.Runtime(composition: false);
        physics = new PhysicsModule();
        rt.AddModule(physics);
    }

    public EngineRuntime rt { get; }

    public PhysicsModule physics { get; }

    public int Layer(string name) => rt.scenes.layers.NameToLayer(name);

    public Node Box(string name, Vector3 position, Vector3 size, string layer = "Default", Node? parent = null)
    {
        var node = rt.scenes.CreateNode(name, parent: parent);
        node.layer = Layer(layer);
        node.position = position;
        node.AddComponent<BoxCollider>().size = size;
        return node;
    }

    /// <summary>
    /// The box is 1 thick and centred half a unit below y, so its top face lies exactly at y.
    /// </summary>
    public Node Floor(float y = 0f, float halfSize = 20f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(2 * halfSize, 1, 2 * halfSize));

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, string layer = "Player")
    {
        var node = rt.scenes.CreateNode(name);
        node.layer = Layer(layer);
        node.tag = "Ball";
        node.position = position;
        var body = node.AddComponent<Rigidbody>();
        node.AddComponent<SphereCollider>().radius = radius;
        return body;
    }

    public Rigidbody KinematicBlock(string name, Vector3 position, Vector3 size, string layer = "MovableBlock")
    {
        var node = Box(name, position, size, layer);
        var body = node.AddComponent<Rigidbody>();
        // Set before any frame runs, so gravity never gets a step in which to move the block.
        body.isKinematic = true;
        return body;
    }

    /// <summary>
    /// The node stays on the Default layer; a test that needs another layer sets it on the returned
    /// node.
    /// </summary>
    public Node Trigger(string name, Vector3 position, Vector3 size)
    {
        var node = Box(name, position, size);
        node.GetComponent<BoxCollider>()!.isTrigger = true;
        return node;
    }

    public void Dispose()
    {
        // The runtime goes first, while the content it was started on still exists.
        rt.Dispose();
        _content.Dispose();
    }
}
