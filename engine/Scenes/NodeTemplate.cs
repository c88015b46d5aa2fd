namespace Engine.Scenes;

/// <summary>A reusable node tree ("Prefabs/Ball"), instantiated with <see cref="SceneManager.Instantiate(NodeTemplate, Node?)"/>.</summary>
public sealed class NodeTemplate
{
    internal NodeTemplate(string path, string file, NodeDefinition root)
    {
        this.path = path;
        this.file = file;
        this.root = root;
    }

    /// <summary>Clean path, "Prefabs/Ball".</summary>
    public string path { get; }

    internal string file { get; }

    internal NodeDefinition root { get; }

    public string name => root.name ?? path[(path.LastIndexOf('/') + 1)..];

    public override string ToString() => path;
}
