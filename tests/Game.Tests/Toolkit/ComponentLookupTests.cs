/*
 * Exercises the component look-up extensions on a bare engine runtime over an empty or tiny
 * content folder. Owner exposes the extensions that fill a field by reference, so tests can call
 * them repeatedly and see what the field keeps. The other tests cover layout frames, child
 * searches and searches across loaded scenes. In each test the runtime is declared after the
 * folder, so it is disposed before the folder is deleted.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Support;
using Kestrelworks.Common;

namespace Game.Tests.Toolkit;

public class ComponentLookupTests
{
    public sealed class Probe : Component
    {
    }

    public sealed class Owner : Component
    {
        /// <summary>
        /// Passed by reference to all three look-ups, so whichever finds or creates a probe first
        /// decides what later calls on this owner return.
        /// </summary>
        public Probe? probe;

        public Probe? Lookup() => this.InitComponentProperty(ref probe);

        public Probe CreateLookup() => this.InitComponentPropertyCreateIfNotExist(ref probe);

        public Probe? ChildLookup(bool includeInactive) => this.InitComponentPropertyFromChildren(ref probe, includeInactive);
    }

    [Fact]
    public void The_layout_frame_of_a_ui_node_is_its_anchored_frame_and_a_node_without_one_is_refused()
    {
        using var assets = TempAssets.Empty();
        using var rt = new Engine.Hosting.EngineRuntime(new Engine.Hosting.EngineOptions { contentDirectory = assets.Assets, dataDirectory = assets.Root });
        var framed = rt.scenes.CreateNode("Sheet");
        var frame = framed.AddComponent<Engine.Ui.LayoutFrame>();
        var owner = framed.AddComponent<Owner>();
        // This node gets no layout frame, so the look-up must throw, with the node's name in the
        // message.
        var bare = rt.scenes.CreateNode("Bare").AddComponent<Owner>();

        Assert.Same(frame, owner.GetLayoutFrame());
        Assert.Same(frame, framed.GetLayoutFrame());
        var e = Assert.Throws<InvalidOperationException>(() => bare.GetLayoutFrame());
        Assert.Contains("Bare", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lazy_look_up_finds_the_sibling_once_and_keeps_it_after_the_sibling_goes()
    {
        using var assets = TempAssets.Empty();
        using var rt = new Engine.Hosting.EngineRuntime(new Engine.Hosting.EngineOptions { contentDirectory = assets.Assets, dataDirectory = assets.Root });
        var node = rt.scenes.CreateNode("n");
        var owner = node.AddComponent<Owner>();
        // A failed look-up is not remembered: the field stays null, and the next call finds the
        // probe added below.
        Assert.Null(owner.Lookup());

        var probe = node.AddComponent<Probe>();
        Assert.Same(probe, owner.Lookup());
        rt.scenes.Destroy(probe);
        rt.RunFrame();

        Assert.Null(node.GetComponent<Probe>());
        // The node no longer has the probe, yet the field still refers to it, so callers can
        // receive a destroyed component.
        Assert.Same(probe, owner.Lookup());
    }

    [Fact]
    public void The_create_if_missing_look_up_adds_one_component_only()
    {
        using var assets = TempAssets.Empty();
        using var rt = new Engine.Hosting.EngineRuntime(new Engine.Hosting.EngineOptions { contentDirectory = assets.Assets, dataDirectory = assets.Root });
        var node = rt.scenes.CreateNode("n");
        var owner = node.AddComponent<Owner>();

        var made = owner.CreateLookup();
        // The second call returns the probe stored by the first, leaving a single one on the node.
        Assert.Same(made, owner.CreateLookup());
        Assert.Single(node.GetComponents<Probe>());
        Assert.Same(made, owner.GetOrAddComponent<Probe>());
    }

    [Theory]
    [InlineData(false, "visible")]
    [InlineData(true, "hidden")]
    public void The_children_look_up_goes_depth_first_and_sees_inactive_nodes_only_when_asked(bool includeInactive, string expected)
    {
        using var assets = TempAssets.Empty();
        using var rt = new Engine.Hosting.EngineRuntime(new Engine.Hosting.EngineOptions { contentDirectory = assets.Assets, dataDirectory = assets.Root });
        var root = rt.scenes.CreateNode("root");
        var owner = root.AddComponent<Owner>();
        var hidden = rt.scenes.CreateNode("hidden", parent: root);
        // Only the parent is deactivated. The probe sits on its child "deep", so the case also
        // shows that inactivity covers descendants.
        hidden.SetActive(false);
        rt.scenes.CreateNode("deep", parent: hidden).AddComponent<Probe>();
        rt.scenes.CreateNode("visible", parent: root).AddComponent<Probe>();

        // The probe's parent tells the cases apart: "deep" lies under "hidden", while "visible"
        // lies directly under "root", which maps to "visible".
        Assert.Equal(expected, owner.ChildLookup(includeInactive)!.node.parent!.name == "hidden" ? "hidden" : "visible");
    }

    [Fact]
    public void Components_of_all_loaded_scenes_come_scene_by_scene_root_by_root_depth_first()
    {
        // Node a2 is inactive and a root of its own, so it drops out of the active-only result
        // without affecting a1 and its child.
        using var assets = TempAssets.Empty()
            .Write("Scenes/A.scene", """{ "nodes": [ { "name": "a1", "components": [ { "type": "Probe" } ], "children": [ { "name": "a1c", "components": [ { "type": "Probe" } ] } ] }, { "name": "a2", "active": false, "components": [ { "type": "Probe" } ] } ] }""")
            .Write("Scenes/B.scene", """{ "nodes": [ { "name": "b1", "components": [ { "type": "Probe" } ] } ] }""");
        using var rt = new Engine.Hosting.EngineRuntime(new Engine.Hosting.EngineOptions { contentDirectory = assets.Assets, dataDirectory = assets.Root });
        rt.scenes.LoadScene("Scenes/A");
        rt.scenes.LoadScene("Scenes/B");
        // The owner lives in scene B but carries no Probe, so it adds nothing to the results;
        // probes from A show that the search is not limited to the owner's scene.
        var owner = rt.scenes.CreateNode("owner", rt.scenes.GetSceneByPath("Scenes/B")).AddComponent<Owner>();

        // Order is part of the contract: A was loaded first, and a1c follows its parent a1 before
        // the next root is visited.
        Assert.Equal(["a1", "a1c", "b1"], owner.GetComponentsInAllActiveScenes<Probe>(includeInactive: false).Select(p => p.name));
        Assert.Equal(["a1", "a1c", "a2", "b1"], ComponentExtension.GetComponentsInAllActiveScenes<Probe>(rt.scenes, includeInactive: true).Select(p => p.name));
    }
}
