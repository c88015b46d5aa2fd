using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded scene: root nodes under a clean path such as "Scenes/Common".</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(SceneManager manager, string path, int buildIndex)
    {
        this.manager = manager;
        this.path = path;
        this.buildIndex = buildIndex;
    }

    /// <summary>The scene manager that loaded this scene.</summary>
    public SceneManager manager { get; }

    internal EngineServices services => manager.services;

    /// <summary>Clean path: the file's path under "Assets/" without its extension.</summary>
    public string path { get; }

    /// <summary>The last part of the path ("MainMenu" for "Scenes/MainMenu").</summary>
    public string name => path[(path.LastIndexOf('/') + 1)..];

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>False once the scene is unloaded: a handle kept by someone no longer names a live scene.</summary>
    public bool IsValid() => !unloaded;

    internal bool unloaded;

    /// <summary>Lifecycle is held back while the scene's nodes are being built and composed.</summary>
    internal bool composing;

    /// <summary>What composed this scene (the container scope), set by the composition module.</summary>
    public object? context { get; set; }

    public IReadOnlyList<Node> rootNodes => _roots;

    internal void AddRoot(Node node) => _roots.Add(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    public Node CreateNode(string name, Node? parent = null) => manager.CreateNode(name, this, parent);

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var n = FindWithTag(root, tag);
            if (n is not null) return n;
        }
        return null;
    }

    private static Node? FindWithTag(Node node, string tag)
    {
        if (node.CompareTag(tag)) return node;
        foreach (var c in node.children)
        {
            var n = FindWithTag(c, tag);
            if (n is not null) return n;
        }
        return null;
    }

    public override string ToString() => path;
}
