/*
 * Checks how JSON scene and prefab files turn into live nodes, and how loading fails on a broken
 * file. Each test writes a small content tree with Content, starts a runtime on it without
 * composition, loads "Scenes/Level" and looks at the resulting nodes or at the ContentException.
 * Holder is the component that the files fill in, so its fields decide which value kinds are
 * covered. The runtime is declared after the content, so the using declarations dispose it first,
 * while its files still exist.
 */
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class SceneLoadingTests
{
    public class Holder : Component
    {
        /// <summary>
        /// The attribute is what lets a file set a field; being public is not enough, as the
        /// refusal of runtimeOnly shows. The fields cover plain values, references to nodes and
        /// components, a template, a list, a vector and a colour.
        /// </summary>
        [SceneData] public int count;
        [SceneData] public string label = "";
        [SceneData] public Node? target;
        [SceneData] public Holder? peer;
        [SceneData] public NodeTemplate? template;
        [SceneData] public List<Node> many = [];
        [SceneData] public System.Numerics.Vector3 offset;
        [SceneData] public Color tint;

        // set by code only: a file that names it is broken
        public int runtimeOnly;
    }

    /// <summary>
    /// The ref "Child" is looked up from the template's own root, whereas refs in a scene file
    /// start with a root node's name, as in "Root/Kid". The tests rely on count being 1 and on the
    /// tag being "Ball".
    /// </summary>
    private const string Template = """
        { "name": "Ball", "tag": "Ball", "components": [ { "type": "Holder", "count": 1, "target": { "ref": "Child" } } ],
          "children": [ { "name": "Child", "layer": "Block", "components": [ { "type": "Holder", "label": "inner" } ] } ] }
        """;

    /// <summary>
    /// Layers are numbered by their place in the list, so "Block" becomes layer 1. The prefab is
    /// written for every test, including those whose scene never uses it.
    /// </summary>
    private static TempContent Content(string sceneJson) => new TempContent()
        .Write("Settings/Layers.json", """{ "layers": ["Default", "Block"] }""")
        .Write("Prefabs/Ball.prefab", Template)
        .Write("Scenes/Level.scene", sceneJson);

    [Fact]
    public void Scene_file_builds_nodes_with_fields_references_templates_and_overrides()
    {
        // The refs to "Root/Kid" and "Other" point at nodes that come later in the file, so
        // references can only be bound once the nodes exist.
        using var content = Content("""
            { "nodes": [
              { "name": "Root", "position": [1, 2, 3], "rotation": [0, 90, 0],
                "components": [ { "type": "Holder", "count": 7, "label": "root", "peer": { "ref": "Root/Kid" }, "template": "Prefabs/Ball",
                                  "many": [ { "ref": "Root/Kid" }, { "ref": "Other" } ], "offset": [0, 1, 0], "tint": "#ff000080" } ],
                "children": [ { "name": "Kid", "active": false, "components": [ { "type": "Holder" } ] } ] },
              { "name": "Other" },
              { "template": "Prefabs/Ball", "name": "Ball2", "position": [5, 0, 0],
                "components": [ { "type": "Holder", "count": 2 } ],
                "overrides": { "Child": { "components": [ { "type": "Holder", "label": "changed" } ] } } }
            ] }
            """);
        using var rt = content.Runtime(composition: false);
        var scene = rt.scenes.LoadScene("Scenes/Level");

        var root = scene.rootNodes[0];
        var holder = root.GetComponent<Holder>()!;
        Assert.Equal(7, holder.count);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), root.position);
        // The file gives a node path, but the field is of type Holder, so the reference ends at
        // that component on the node found.
        Assert.Same(root.Find("Kid")!.GetComponent<Holder>(), holder.peer);
        Assert.Equal("Prefabs/Ball", holder.template!.path);
        Assert.Equal(["Kid", "Other"], holder.many.Select(n => n.name));
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), holder.offset);
        // The colour is written as red, green, blue, alpha: the last pair 80 is hexadecimal for
        // 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, holder.tint.a, 4);
        Assert.False(root.Find("Kid")!.activeInHierarchy);

        var ball = scene.rootNodes[2];
        Assert.Equal("Ball2", ball.name);
        Assert.Equal("Ball", ball.tag);
        // The scene's Holder entry is merged into the template's Holder: count goes from 1 to 2,
        // while target, which the entry leaves out, keeps the template's reference, bound to this
        // instance's own child.
        Assert.Equal(2, ball.GetComponent<Holder>()!.count);
        Assert.Same(ball.Find("Child"), ball.GetComponent<Holder>()!.target);
        // Overrides are keyed by the child's path. Only the label is replaced; the layer from the
        // template stays.
        Assert.Equal("changed", ball.Find("Child")!.GetComponent<Holder>()!.label);
        Assert.Equal(1, ball.Find("Child")!.layer);
    }

    /// <summary>
    /// Each row breaks one thing and gives the path to it in the file, plus a piece of the message.
    /// The last row is cut off in the middle of the JSON, so there is no node path to report and
    /// the place gives a line instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "nodes[0].components[0].type", "unknown component type")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Holder", "count": "many" } ] } ] }""", "nodes[0].components[0].count", "Int32")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Holder", "nope": 1 } ] } ] }""", "nodes[0].components[0].nope", "no field")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Holder", "runtimeOnly": 1 } ] } ] }""", "nodes[0].components[0].runtimeOnly", "is not scene data")]
    [InlineData("""{ "nodes": [ { "name": "A", "layer": "Lava" } ] }""", "nodes[0].layer", "unknown layer")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Holder", "target": { "ref": "Nowhere" } } ] } ] }""", "nodes[0].components[0].target", "no node")]
    [InlineData("""{ "nodes": [ { "template": "Prefabs/Missing" } ] }""", "nodes[0].template", "does not exist")]
    [InlineData("""{ "nodes": [ { "name": "A", "position": [1, 2] } ] }""", "nodes[0].position", "[x, y, z]")]
    [InlineData("{ \"nodes\": [ { \"name\": \"A\" ", "line", "")]
    public void A_broken_scene_file_names_the_file_and_the_place(string json, string place, string problem)
    {
        using var content = Content(json);
        using var rt = content.Runtime(composition: false);
        var e = Assert.Throws<ContentException>(() => rt.scenes.LoadScene("Scenes/Level"));
        // The error carries the real file name with folder and extension, although the scene was
        // asked for as "Scenes/Level".
        Assert.Equal("Assets/Scenes/Level.scene", e.file);
        Assert.Contains(place, e.place);
        Assert.Contains(problem, e.Message);
        // A load that fails part of the way must not leave a half-built scene in the list.
        Assert.Empty(rt.scenes.loadedScenes);
    }

    [Fact]
    public async Task Loads_and_unloads_are_carried_out_in_the_frame_loop()
    {
        using var content = Content("""{ "nodes": [ { "name": "A", "components": [ { "type": "Holder" } ] } ] }""");
        using var rt = content.Runtime(composition: false);
        var loading = rt.scenes.LoadSceneAsync("Scenes/Level");
        // The request is only queued here; RunFrame does the work and completes the task, so
        // awaiting it before running a frame would hang the test.
        Assert.False(loading.IsCompleted);
        rt.RunFrame();
        Assert.True(loading.IsCompletedSuccessfully);
        var scene = await loading;
        var holder = scene.rootNodes[0].GetComponent<Holder>()!;
        // Taken while the component is alive, so that the cancellation caused by the unload can be
        // seen afterwards.
        var token = holder.destroyCancellationToken;
        Assert.True(scene.isLoaded);

        var unloading = rt.scenes.UnloadSceneAsync("Scenes/Level");
        rt.RunFrame();
        Assert.True(unloading.IsCompletedSuccessfully);
        Assert.False(scene.IsValid());
        Assert.True(token.IsCancellationRequested);
        Assert.Empty(rt.scenes.loadedScenes);
    }

    [Fact]
    public void Instantiate_builds_a_fresh_copy_each_time()
    {
        using var content = Content("""{ "nodes": [] }""");
        using var rt = content.Runtime(composition: false);
        rt.scenes.LoadScene("Scenes/Level");
        var t = rt.scenes.LoadTemplate("Prefabs/Ball");
        var a = rt.scenes.Instantiate(t);
        var b = rt.scenes.Instantiate(t, new System.Numerics.Vector3(0, 3, 0), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(3, b.position.Y);
        // If the two copies shared component state, b would read 99 here instead of the template's
        // 1.
        a.GetComponent<Holder>()!.count = 99;
        Assert.Equal(1, b.GetComponent<Holder>()!.count);
        // Both copies carry the tag "Ball"; the search returns the one made first.
        Assert.Same(rt.scenes.FindWithTag("Ball"), a);
    }
}
