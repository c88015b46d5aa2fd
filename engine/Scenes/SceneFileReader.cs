/*
 * Turns the JSON text of a scene or template into NodeDefinition trees, which NodeBuilder later
 * makes into nodes. ReadScene and ReadTemplate each parse the text, check the shape of the root
 * and hand the node objects to ReadNode, which calls itself for children and overrides. A place
 * string such as "nodes[2].children[0]" grows along that recursion, so a ContentException can name
 * the exact spot in the file. The parsed document is disposed when either entry method returns, so
 * nothing in the result may still point into it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Application;

namespace Engine.Scenes;

/// <summary>
/// Reads scene (".scene") and template (".prefab") files. A scene is { "nodes": [node...] }; a template is one node.
/// A node: { "name", "tag", "layer", "active", "position": [x,y,z], "rotation": [x,y,z] (degrees), "scale",
/// "components": [{ "type": "Namespace.Class", field: value... }], "children": [...] }, or a template instance
/// { "template": "Prefabs/Ball", ...the same keys as changes..., "overrides": { "Child/Path": { changes } } }.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>
    /// Matching is case-sensitive, so "Name" is rejected. "$comment" is accepted here but read
    /// nowhere, which leaves authors room for notes.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "$comment"];

    public static List<NodeDefinition> ReadScene(string json, string file)
    {
        using var doc = Parse(json, file);
        var root = doc.RootElement;
        // The kind test has to come first: TryGetProperty throws InvalidOperationException on an
        // element that is not an object. An empty "nodes" array passes and gives an empty list;
        // other keys beside "nodes" are ignored.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "root", "expected an object with a \"nodes\" array");
        var list = new List<NodeDefinition>();
        int i = 0;
        foreach (var n in nodes.EnumerateArray()) list.Add(ReadNode(n, file, $"nodes[{i++}]", isChange: false));
        return list;
    }

    public static NodeDefinition ReadTemplate(string json, string file)
    {
        using var doc = Parse(json, file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "root", "expected one node object");
        return ReadNode(doc.RootElement, file, "root", isChange: false);
    }

    private static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, JsonContent.documentOptions); }
        catch (JsonException e) { throw JsonContent.Error(file, e); }
    }

    /// <summary>
    /// With isChange the object holds changes to a node of a template, so it may leave out both
    /// name and template. Keys that are absent stay null in the definition, which keeps "not
    /// written" apart from a written value such as false or zero.
    /// </summary>
    private static NodeDefinition ReadNode(JsonElement e, string file, string place, bool isChange)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, place, "expected a node object");
        var def = new NodeDefinition { place = place };
        // This pass only checks key names, so a misspelt key fails loudly instead of being
        // dropped; the values are looked up by key below.
        foreach (var p in e.EnumerateObject())
        {
            if (!NodeKeys.Contains(p.Name)) throw new ContentException(file, $"{place}.{p.Name}", $"unknown node key \"{p.Name}\" (expected one of {string.Join(", ", NodeKeys)})");
        }
        def.name = GetString(e, "name", file, place);
        def.tag = GetString(e, "tag", file, place);
        def.layer = GetString(e, "layer", file, place);
        def.template = GetString(e, "template", file, place);
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, place + ".active", "expected true or false");
            def.active = active.GetBoolean();
        }
        def.position = GetValue<Vector3>(e, "position", file, place);
        def.rotation = GetValue<Quaternion>(e, "rotation", file, place);
        def.scale = GetValue<Vector3>(e, "scale", file, place);
        if (!isChange && def.template is null && def.name is null) throw new ContentException(file, place, "a node needs a \"name\" (or a \"template\")");
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(file, place + ".components", "expected an array of components");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                // The third scene node's first component gets "nodes[2].components[0]"; an unknown
                // type there is reported at "nodes[2].components[0].type".
                var cplace = $"{place}.components[{i++}]";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw new ContentException(file, cplace, "expected a component object with a \"type\"");
                var type = ComponentRegistry.Find(typeName.GetString()!)
                    ?? throw new ContentException(file, cplace + ".type", $"unknown component type \"{typeName.GetString()}\"");
                // Clone detaches the element from the document, which is disposed before the
                // fields are used; without it, reading them later would throw
                // ObjectDisposedException. The clone is the whole component object, "type"
                // included.
                def.components.Add(new ComponentDefinition { place = cplace, type = type, fields = c.Clone() });
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(file, place + ".children", "expected an array of nodes");
            int i = 0;
            // Children are full nodes even inside an override, so each needs a name or a template
            // of its own.
            foreach (var c in children.EnumerateArray()) def.children.Add(ReadNode(c, file, $"{place}.children[{i++}]", isChange: false));
        }
        if (e.TryGetProperty("overrides", out var overrides))
        {
            // This holds for a change as well: overrides nested in an override need a "template"
            // beside them.
            if (def.template is null) throw new ContentException(file, place + ".overrides", "\"overrides\" needs a \"template\"");
            if (overrides.ValueKind != JsonValueKind.Object) throw new ContentException(file, place + ".overrides", "expected an object of child paths");
            // The key is kept as written, without checking that the template has such a child.
            // Entries keep file order.
            foreach (var o in overrides.EnumerateObject())
                def.overrides.Add((o.Name, ReadNode(o.Value, file, $"{place}.overrides[\"{o.Name}\"]", isChange: true)));
        }
        return def;
    }

    private static string? GetString(JsonElement e, string key, string file, string place)
    {
        // Only an absent key gives null; a JSON null is not a string and throws.
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, $"{place}.{key}", "expected a string");
        return v.GetString();
    }

    private static T? GetValue<T>(JsonElement e, string key, string file, string place) where T : struct
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        // A value that does not convert is rethrown with the key's place, keeping the
        // JsonException as the inner exception.
        try { return v.Deserialize<T>(JsonContent.Options); }
        catch (JsonException ex) { throw new ContentException(file, $"{place}.{key}", JsonContent.Problem(ex), ex); }
    }

    internal static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
