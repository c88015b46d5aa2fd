using System.Reflection;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// A control's action set in the scene: a click on the named element of a document calls a public method without
/// parameters of a component of the target node ("Show" of a sliding panel): the first of its components that has one
/// of that name, or the one of the type named. The method is looked up when the component wakes; a scene naming one
/// that does not exist is broken content.
/// </summary>
public sealed class ClickCall : Component
{
    private MethodInfo? _method;
    private Component? _receiver;
    private VisualElement? _bound;
    private EventCallback<ClickEvent>? _onClick;
    private Action<UiDocument>? _onReloaded;
    private UiDocument? _watched;

    /// <summary>The document holding the element; the node's own when left empty.</summary>
    [SceneData] public UiDocument? document;

    /// <summary>The name of the clicked element.</summary>
    [SceneData] public string element = "";

    /// <summary>The node whose component's method is called.</summary>
    [SceneData] public Node? target;

    /// <summary>The short type name of that component, when several of the node's components have such a method.</summary>
    [SceneData] public string component = "";

    /// <summary>The name of the public method without parameters that a click calls.</summary>
    [SceneData] public string method = "";

    /// <summary>Clicks that reached the method so far.</summary>
    public int calls { get; private set; }

    protected internal override void Awake()
    {
        document ??= GetComponent<UiDocument>();
        if (target is null) throw Broken("target", "names no node");
        foreach (var candidate in target.components)
        {
            if (component.Length > 0 && candidate.GetType().Name != component) continue;
            var found = candidate.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (found is null) continue;
            _receiver = candidate;
            _method = found;
            return;
        }
        string owner = component.Length > 0 ? component + " on " + target.name : "no component of " + target.name;
        throw Broken("method", component.Length > 0
            ? $"{owner} has no public method \"{method}\" without parameters"
            : $"{owner} has a public method \"{method}\" without parameters");
    }

    protected internal override void Start() => Bind();

    protected internal override void OnEnable()
    {
        if (started) Bind();
    }

    protected internal override void OnDisable() => Unbind();

    protected internal override void OnDestroy()
    {
        Unbind();
        if (_watched is not null && _onReloaded is not null) _watched.reloaded -= _onReloaded;
        _watched = null;
    }

    private void Bind()
    {
        if (document is null) return;
        if (_watched != document)
        {
            _onReloaded ??= _ => Bind();
            document.reloaded += _onReloaded;
            _watched = document;
        }
        var found = document.rootVisualElement?.Q(element);
        if (found == _bound) return;
        Unbind();
        if (found is null)
        {
            log.Warning($"ClickCall on {node.name}: the document has no element named \"{element}\"");
            return;
        }
        _onClick ??= _ => Call();
        found.RegisterCallback(_onClick);
        _bound = found;
    }

    private void Unbind()
    {
        if (_bound is not null && _onClick is not null) _bound.UnregisterCallback(_onClick);
        _bound = null;
    }

    private void Call()
    {
        if (_method is null || _receiver is null || _receiver.isDestroyed) return;
        calls++;
        _method.Invoke(_receiver, null);
    }

    private ContentException Broken(string field, string problem) =>
        new("Assets/" + node.scene.path + ".scene", NodePath() + " ClickCall." + field, problem);

    private string NodePath()
    {
        var path = node.name;
        for (var n = node.parent; n is not null; n = n.parent) path = n.name + "/" + path;
        return path;
    }
}
