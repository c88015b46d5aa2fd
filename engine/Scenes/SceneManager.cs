using System.Buffers;
using System.Numerics;
using Engine.Application;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Loaded scenes, the build scene list, node lifecycle and the per-frame hooks of components.
/// Loads and unloads are asynchronous: a request is carried out in the next frame-tasks phase, one frame per request.
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _loaded = [];
    private readonly List<string> _buildScenes = [];
    private readonly Dictionary<string, NodeTemplate> _templates = new(StringComparer.Ordinal);
    private readonly HookList _update = new();
    private readonly HookList _fixedUpdate = new();
    private readonly HookList _lateUpdate = new();
    private List<Component> _startPending = new(64);
    private List<Component> _startScratch = new(64);
    private readonly List<object> _destroyQueue = [];
    private readonly Queue<SceneOperation> _operations = new();
    private readonly Action<Component> _callUpdate;
    private readonly Action<Component> _callFixedUpdate;
    private readonly Action<Component> _callLateUpdate;
    private Scene? _active;
    private Scene? _looseScene;

    public SceneManager(EngineServices services, ContentRoot content, Layers layers)
    {
        this.services = services;
        this.content = content;
        this.layers = layers;
        releaseMemoryOnScreenChange = !services.isHeadless;
        _callUpdate = c => { if (c.started) Invoke(c, static x => x.Update()); };
        _callFixedUpdate = c => { if (c.started) Invoke(c, static x => x.FixedUpdate()); };
        _callLateUpdate = c => { if (c.started) Invoke(c, static x => x.LateUpdate()); };
        var list = content.GetPath("BuildScenes.json");
        if (File.Exists(list))
        {
            _buildScenes.AddRange(JsonContent.Deserialize<List<string>>(File.ReadAllText(list), content.DisplayPath(list)));
        }
    }

    /// <summary>The engine this scene manager runs in: its clock, log and modules.</summary>
    internal EngineServices services { get; }

    private readonly ContentRoot content;

    public Layers layers { get; }

    private Log Log => services.log;

    /// <summary>Clean paths of the scenes built into the game, in build order.</summary>
    public IReadOnlyList<string> buildScenes => _buildScenes;

    public IReadOnlyList<Scene> loadedScenes => _loaded;

    public int sceneCount => _loaded.Count;

    public Scene? activeScene => _active is { unloaded: false } ? _active : _loaded.Count > 0 ? _loaded[0] : null;

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsValid() || !scene.isLoaded) return false;
        _active = scene;
        return true;
    }

    public int updateHookCount => _update.count;

    /// <summary>After a scene's nodes are built and their fields set, before any Awake: composition injects here.</summary>
    public event Action<Scene, IReadOnlyList<Node>>? composing;

    /// <summary>After a template instance is built, before its Awake.</summary>
    public event Action<Node>? instantiating;

    /// <summary>A component that code added to a node wakes for the first time: composition injects it here.</summary>
    public event Action<Component>? injecting;

    public event Action<Scene>? sceneLoaded;

    /// <summary>After the scene's nodes are destroyed.</summary>
    public event Action<Scene>? sceneUnloaded;

    public Scene? GetSceneByPath(string path)
    {
        foreach (var s in _loaded)
            if (s.path == path) return s;
        return null;
    }

    public int BuildIndexOf(string path) => _buildScenes.IndexOf(path);

    // ---- loading ----

    /// <summary>Loads a scene additively by clean path ("Scenes/MainMenu"); completes in the next frame-tasks phase.</summary>
    public Task<Scene> LoadSceneAsync(string path)
    {
        var op = new SceneOperation(path, load: true);
        _operations.Enqueue(op);
        return op.completion.Task;
    }

    public Task<Scene> UnloadSceneAsync(string path)
    {
        var op = new SceneOperation(path, load: false);
        _operations.Enqueue(op);
        return op.completion.Task;
    }

    /// <summary>Loads at once (boot, tests).</summary>
    public Scene LoadScene(string path) => LoadNow(path);

    /// <summary>
    /// Whether <see cref="ReleaseUnusedMemory"/> collects: with a window (a player's memory), not headless, where
    /// tests and bot replays change screens thousands of times and the pace matters more than the peak.
    /// </summary>
    public bool releaseMemoryOnScreenChange { get; set; }

    /// <summary>
    /// After a change of screen, while nothing is shown: the garbage of the screen left and of the load (its files'
    /// documents, the level's sounds rendered) is collected and the heap compacted, and the memory it held goes back
    /// to the system. Left to itself the collector let it pile up to the next collection, which then held twice the
    /// heap for a while: the peak of a level's play. Ten to twenty milliseconds, once per screen.
    /// </summary>
    public void ReleaseUnusedMemory()
    {
        if (releaseMemoryOnScreenChange) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    internal void RunOperations()
    {
        int count = _operations.Count;
        for (int i = 0; i < count; i++)
        {
            var op = _operations.Dequeue();
            try
            {
                var scene = op.load ? LoadNow(op.path) : UnloadNow(op.path);
                op.completion.SetResult(scene);
            }
            catch (Exception e)
            {
                op.completion.SetException(e);
            }
        }
    }

    private Scene LoadNow(string path)
    {
        if (_buildScenes.Count > 0 && !_buildScenes.Contains(path))
            throw new ContentException("Assets/BuildScenes.json", "list", $"scene \"{path}\" is not in the build scene list");
        var full = content.GetPath(path + ".scene");
        var display = content.DisplayPath(full);
        if (!File.Exists(full)) throw ContentException.Missing(display);
        var defs = SceneFileReader.ReadScene(File.ReadAllText(full), display);
        var scene = new Scene(this, path, BuildIndexOf(path)) { composing = true };
        _loaded.Add(scene);
        try
        {
            var builder = new NodeBuilder(this, scene);
            var roots = builder.BuildScene(defs, display);
            builder.BindFields();
            composing?.Invoke(scene, roots);
        }
        catch
        {
            DestroySceneNodes(scene);
            _loaded.Remove(scene);
            scene.unloaded = true;
            throw;
        }
        finally
        {
            scene.composing = false;
        }
        scene.isLoaded = true;
        foreach (var root in scene.rootNodes.ToArray()) Activate(root);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    private Scene UnloadNow(string path)
    {
        // An argument error: callers that only want the scene gone can tell it from a real failure.
        var scene = GetSceneByPath(path) ?? throw new ArgumentException($"Scene {path} is not loaded", nameof(path));
        DestroySceneNodes(scene);
        _loaded.Remove(scene);
        scene.isLoaded = false;
        scene.unloaded = true;
        if (_active == scene) _active = null;
        sceneUnloaded?.Invoke(scene);
        return scene;
    }

    private void DestroySceneNodes(Scene scene)
    {
        foreach (var root in scene.rootNodes.ToArray()) DestroyNow(root);
    }

    public NodeTemplate LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        var full = content.GetPath(path + ".prefab");
        if (!File.Exists(full)) throw new FileNotFoundException("Template not found: " + path, full);
        var display = content.DisplayPath(full);
        t = new NodeTemplate(path, display, SceneFileReader.ReadTemplate(File.ReadAllText(full), display));
        _templates[path] = t;
        return t;
    }

    // ---- nodes ----

    /// <summary>A new empty node in <paramref name="scene"/> (the active scene when null), under <paramref name="parent"/>.</summary>
    public Node CreateNode(string name, Scene? scene = null, Node? parent = null)
    {
        var node = CreateNodeRaw(name, parent?.scene ?? scene ?? activeScene ?? LooseScene(), parent);
        return node;
    }

    internal Node CreateNodeRaw(string name, Scene scene, Node? parent)
    {
        var node = new Node(name, scene);
        if (parent is null) scene.AddRoot(node);
        else parent.AttachChild(node);
        return node;
    }

    /// <summary>Where nodes made before any scene is loaded live (tests that build nodes by hand).</summary>
    private Scene LooseScene()
    {
        if (_looseScene is { unloaded: false }) return _looseScene;
        _looseScene = new Scene(this, "Scenes/Untitled", -1) { isLoaded = true };
        _loaded.Add(_looseScene);
        return _looseScene;
    }

    public Node Instantiate(NodeTemplate template, Node? parent = null) => Instantiate(template, parent, null, null, null);

    /// <summary>A new root of <paramref name="scene"/>.</summary>
    public Node Instantiate(NodeTemplate template, Scene scene) => Instantiate(template, null, null, null, scene);

    public Node Instantiate(NodeTemplate template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Instantiate(template, parent, position, rotation, null);

    private Node Instantiate(NodeTemplate template, Node? parent, Vector3? position, Quaternion? rotation, Scene? inScene)
    {
        var scene = parent?.scene ?? inScene ?? activeScene ?? LooseScene();
        bool wasComposing = scene.composing;
        scene.composing = true;
        Node root;
        try
        {
            var builder = new NodeBuilder(this, scene);
            root = builder.BuildTemplate(template, parent);
            builder.BindFields();
            if (position is { } p) root.position = p;
            if (rotation is { } r) root.rotation = r;
            instantiating?.Invoke(root);
        }
        finally
        {
            scene.composing = wasComposing;
        }
        if (!wasComposing) Activate(root);
        return root;
    }

    /// <summary>Destroys the node and its children at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (!node.isDestroyed && !_destroyQueue.Contains(node)) _destroyQueue.Add(node);
    }

    public void Destroy(Component component)
    {
        if (!component.destroyed && !_destroyQueue.Contains(component)) _destroyQueue.Add(component);
    }

    public void DestroyImmediate(Node node) => DestroyNow(node);

    internal void RunDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case Node n when !n.isDestroyed: DestroyNow(n); break;
                case Component c when !c.destroyed: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    private void DestroyNow(Node node)
    {
        if (node.isDestroyed) return;
        if (node.activeInHierarchy) Deactivate(node);
        DestroyTree(node);
        node.DetachFromParent();
    }

    private void DestroyTree(Node node)
    {
        foreach (var child in node.children.ToArray()) DestroyTree(child);
        foreach (var c in node.components.ToArray()) Finish(c);
        node.isDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.isActiveAndEnabled && c.awoken) Disable(c);
        Finish(c);
        c.node.RemoveComponentInternal(c);
    }

    private void Finish(Component c)
    {
        if (c.destroyed) return;
        if (c.awoken) Invoke(c, static x => x.OnDestroy());
        c.destroyed = true;
        Unregister(c);
        c.CancelDestroyToken();
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var s in _loaded)
        {
            var n = s.FindWithTag(tag);
            if (n is not null) return n;
        }
        return null;
    }

    /// <summary>The first component of that type in any loaded scene, in load order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in _loaded)
        {
            var c = s.FindComponent<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        if (c.node.scene.composing || !c.node.activeInHierarchy) return;
        Wake(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.node.scene.composing || !c.node.activeInHierarchy || !c.awoken) return;
        if (c.enabled) Enable(c);
        else Disable(c);
    }

    internal void OnActiveChanged(Node node, bool active)
    {
        if (node.scene.composing) return;
        if (active) Activate(node);
        else Deactivate(node);
    }

    /// <summary>Awake (first time) and OnEnable for every component of the active part of the tree, parents first.</summary>
    private void Activate(Node node)
    {
        if (!node.activeInHierarchy) return;
        var components = Snapshot(node.components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.destroyed) continue;
                if (!c.awoken) Wake(c);
                else if (c.enabled && !c.hooksRegistered) Enable(c);
            }
        }
        finally
        {
            Release(components, count);
        }
        var children = Snapshot(node.children, out count);
        try
        {
            for (int i = 0; i < count; i++) Activate(children[i]);
        }
        finally
        {
            Release(children, count);
        }
    }

    private void Deactivate(Node node)
    {
        if (!node.activeSelf && node.parent is not null && !node.parent.activeInHierarchy) return;
        var components = Snapshot(node.components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
                if (components[i] is { awoken: true, hooksRegistered: true } c) Disable(c);
        }
        finally
        {
            Release(components, count);
        }
        var children = Snapshot(node.children, out count);
        try
        {
            for (int i = 0; i < count; i++)
                if (children[i].activeSelf) Deactivate(children[i]);
        }
        finally
        {
            Release(children, count);
        }
    }

    // The hooks a walk calls may add or remove components and children: the walk goes over a copy, rented rather
    // than made, so showing or hiding a node in play allocates nothing.
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        if (count == 0) return;
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }

    private void Wake(Component c)
    {
        if (!c.injected)
        {
            // Added by code after its scene was composed: composition fills it now, before its Awake.
            c.injected = true;
            injecting?.Invoke(c);
        }
        c.awoken = true;
        Invoke(c, static x => x.Awake());
        if (c.enabled && !c.destroyed && c.node.activeInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.hooksRegistered) return;
        c.hooksRegistered = true;
        Invoke(c, static x => x.OnEnable());
        if ((c.hooks & ComponentHooks.Update) != 0) _update.Add(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) _lateUpdate.Add(c);
        if (!c.started) _startPending.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.hooksRegistered) return;
        Unregister(c);
        Invoke(c, static x => x.OnDisable());
    }

    private void Unregister(Component c)
    {
        if (!c.hooksRegistered) return;
        c.hooksRegistered = false;
        if ((c.hooks & ComponentHooks.Update) != 0) _update.Remove(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdate.Remove(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) _lateUpdate.Remove(c);
    }

    internal void RunStart()
    {
        while (_startPending.Count > 0)
        {
            (_startPending, _startScratch) = (_startScratch, _startPending);
            foreach (var c in _startScratch)
            {
                if (c.started || !c.isActiveAndEnabled || !c.hooksRegistered) continue;
                c.started = true;
                Invoke(c, static x => x.Start());
            }
            _startScratch.Clear();
        }
    }

    internal void RunFixedUpdate() => _fixedUpdate.Walk(_callFixedUpdate);

    internal void RunUpdate() => _update.Walk(_callUpdate);

    internal void RunLateUpdate() => _lateUpdate.Walk(_callLateUpdate);

    private void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            // One component's bug is logged and the frame goes on; a broken content file ends the run.
            ContentException.ThrowIfIn(e);
            Log.Exception(e);
        }
    }

    private sealed class SceneOperation(string path, bool load)
    {
        public readonly string path = path;
        public readonly bool load = load;
        public readonly TaskCompletionSource<Scene> completion = new();
    }
}
