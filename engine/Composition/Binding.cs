using Engine.Scenes;

namespace Engine.Composition;

internal enum BindingSource
{
    New,
    Instance,
    ComponentInScene,
    Resource,
    NewComponentOnNewNode,
    Tag,
    Method,
    Template,
}

/// <summary>One binding as an installer described it; applied to the container when the installers are done.</summary>
internal sealed class Binding
{
    public required Type contract;
    public Type? concrete;
    public BindingSource source = BindingSource.New;
    public string? id;
    public bool interfaces;
    public bool single = true;
    public bool includeInactive;
    public string? name;
    public object? instance;
    public Func<DiContainer, object>? method;
    public NodeTemplate? template;
}
