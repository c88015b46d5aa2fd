using System.Numerics;
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>One node of a scene or template file, as written; built into nodes by <see cref="NodeBuilder"/>.</summary>
internal sealed class NodeDefinition
{
    public required string place;
    public string? name;
    public string? tag;
    public string? layer;
    public bool? active;
    public Vector3? position;
    public Quaternion? rotation;
    public Vector3? scale;
    public string? template;
    public List<ComponentDefinition> components = [];
    public List<NodeDefinition> children = [];
    public List<(string path, NodeDefinition change)> overrides = [];
}

internal sealed class ComponentDefinition
{
    public required string place;
    public required Type type;
    public required JsonElement fields;
}
