
/*
 * Turns definitions into nodes and components in two phases: BuildScene or BuildTemplate creates
 * the tree and queues each component with its definition, then BindFields fills the queued
 * components. Build handles one definition, expanding a template if it names one, and Apply sets
 * values and calls Build for the children. Each queue entry carries the file and resolver it was
 * written under, so nested templates keep their own references.
 */
namespace Engine.Scenes;

/// <summary>
/// Builds node trees from definitions. Field values are bound after the whole tree exists, so references can point
/// anywhere in it; references inside a template resolve from the template's root, others from the scene's roots.
/// </summary>
internal sealed class NodeBuilder
{
    private readonly SceneManager _manager;
    private readonly Scene _scene;
    /// <summary>
    /// Bound in the order queued. A component can be queued several times, first by its template
    /// and then by overrides, so a speed of 2 followed by 5 ends as 5 while fields the override
    /// leaves out keep the template's values.
    /// </summary>
    private readonly List<(Component component, ComponentDefinition def, string file, Func<string, Node?> resolve)> _pending = [];

    public NodeBuilder(SceneManager manager, Scene scene)
    {
        _manager = manager;
        _scene = scene;
    }

    /// <summary>Builds the roots of a scene file.</summary>
    public List<Node> BuildScene(List<NodeDefinition> defs, string file)
    {
        var roots = new List<Node>();
        // Reads the root list when called, not when created, so it finds all roots only after the
        // loop below. "Player/Arm/Hand" picks the root "Player" and looks for "Arm/Hand" under it.
        Node? Resolve(string path)
        {
            var parts = path.Split('/', 2);
            foreach (var r in roots)
                if (r.name == parts[0]) return parts.Length == 1 ? r : r.Find(parts[1]);
            return null;
        }
        foreach (var d in defs) roots.Add(Build(d, null, file, Resolve));
        return roots;
    }

    public Node BuildTemplate(NodeTemplate template, Node? parent)
    {
        Node? root = null;
        // The root is null until Build returns, so this may run only in the binding phase.
        Node? Resolve(string path) => path is "" or "." ? root : root!.Find(path);
        root = Build(template.root, parent, template.file, Resolve);
        return root;
    }

    /// <summary>Binds every field read so far; call once the trees are built.</summary>
    public void BindFields()
    {
        foreach (var (component, def, file, resolve) in _pending)
            ComponentFieldBinder.Bind(component, def, file, resolve, _manager.LoadTemplate);
        _pending.Clear();
    }

    private Node Build(NodeDefinition def, Node? parent, string file, Func<string, Node?> resolve)
    {
        Node node;
        if (def.template is not null)
        {
            var template = LoadTemplate(def.template, file, def.place);
            node = BuildTemplate(template, parent);
            // Order matters: the template's own values come first, then this definition's, then
            // the overrides by path. Each later one wins, and overrides can also reach children
            // that this definition adds.
            Apply(node, def, file, resolve);
            foreach (var (path, change) in def.overrides)
            {
                var target = path is "" or "." ? node : node.Find(path)
                    ?? throw new ContentException(file, change.place, $"template {template.path} has no child \"{path}\"");
                Apply(target, change, file, resolve);
            }
            return node;
        }
        node = _manager.CreateNodeRaw(def.name!, _scene, parent);
        Apply(node, def, file, resolve);
        return node;
    }

    private NodeTemplate LoadTemplate(string path, string file, string place)
    {
        // Only a missing template is reported at the place that names it; other load errors pass
        // through unchanged.
        try { return _manager.LoadTemplate(path); }
        catch (FileNotFoundException) { throw new ContentException(file, place + ".template", $"template \"{path}\" does not exist"); }
    }

    /// <summary>
    /// A null value means the definition does not give it, so the node keeps its default or what
    /// the template set.
    /// </summary>
    private void Apply(Node node, NodeDefinition def, string file, Func<string, Node?> resolve)
    {
        if (def.name is not null) node.name = def.name;
        if (def.tag is not null) node.tag = def.tag;
        if (def.layer is not null)
        {
            int layer = _manager.layers.NameToLayer(def.layer);
            if (layer < 0) throw new ContentException(file, def.place + ".layer", $"unknown layer \"{def.layer}\"");
            node.layer = layer;
        }
        if (def.position is { } p) node.localPosition = p;
        if (def.rotation is { } r) node.localRotation = r;
        if (def.scale is { } s) node.localScale = s;
        if (def.active is { } a) node.SetActiveRaw(a);
        foreach (var c in def.components)
        {
            Component? existing = null;
            // The exact type is compared, so a derived component is not reused. A second entry of
            // the same type changes the existing component rather than adding another.
            foreach (var have in node.components)
                if (have.GetType() == c.type) { existing = have; break; }
            var component = existing ?? node.AddComponent((Component)Activator.CreateInstance(c.type, nonPublic: true)!, runLifecycle: false);
            _pending.Add((component, c, file, resolve));
        }
        // Children are added after those the template built, without matching names; existing ones
        // are changed through overrides.
        foreach (var child in def.children) Build(child, node, file, resolve);
    }
}
