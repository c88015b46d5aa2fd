/*
 * Reflection turns one component's JSON object into member values: Bind walks the entries in file
 * order, FindMember picks the field or property, Convert makes the value and Bind stores it. Node,
 * template, component and interface types are resolved through the two delegates, arrays and lists
 * of them item by item; other types go to the JSON serializer. Member look-ups share one
 * process-wide cache. Since references are resolved on the spot, the nodes and components they
 * name must exist before Bind is called.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Engine.Application;

namespace Engine.Scenes;

/// <summary>
/// Sets a component's scene data from its content entry: the fields and settable properties marked
/// <see cref="SceneDataAttribute"/>, by their exact name. Node, component and template fields take references:
/// { "ref": "Path/To/Node" } or a template path string.
/// </summary>
internal static class ComponentFieldBinder
{
    /// <summary>
    /// Keyed by component type and exact name. A null answer is stored too, so an unknown name is
    /// searched for only once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    public static void Bind(Component component, ComponentDefinition def, string file, Func<string, Node?> resolveNode, Func<string, NodeTemplate> loadTemplate)
    {
        // Members are set one at a time, so a bad entry throws with the entries before it already
        // applied.
        foreach (var p in def.fields.EnumerateObject())
        {
            if (p.Name is "type" or "$comment") continue;
            var place = $"{def.place}.{p.Name}";
            var member = FindMember(component.GetType(), p.Name)
                ?? throw new ContentException(file, place, $"{component.GetType().Name} has no field \"{p.Name}\"");
            if (!member.IsDefined(typeof(SceneDataAttribute), inherit: true))
                throw new ContentException(file, place, $"{component.GetType().Name}.{p.Name} is not scene data: files may not set it");
            // FindMember returns only fields and properties, which is what makes the cast hold.
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object? value;
            try
            {
                // A ContentException from Convert passes both catches untouched, keeping its more
                // exact place, such as the index of a list item.
                value = Convert(p.Value, type, file, place, resolveNode, loadTemplate);
            }
            catch (JsonException e)
            {
                throw new ContentException(file, place, $"expected a value of type {type.Name}, found {Describe(p.Value)}{Reason(e)}", e);
            }
            catch (NotSupportedException e)
            {
                throw new ContentException(file, place, $"a value of type {type.Name} cannot be read: {e.Message}", e);
            }
            if (member is FieldInfo field) field.SetValue(component, value);
            else ((PropertyInfo)member).SetValue(component, value);
        }
    }

    // A reader's own words on what is wrong inside the value (a curve's knot, a list's item), without the
    // line-number tail the file's place already gives.
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        int tail = message.IndexOf(" | LineNumber", StringComparison.Ordinal);
        if (tail >= 0) message = message[..tail];
        // The stock conversion message adds nothing to "expected a value of type", so it is
        // dropped unless its path leads to a property inside the value: "Path: $" gives "", "Path:
        // $.x" is kept.
        return message.StartsWith("The JSON value could not be converted to", StringComparison.Ordinal) && !message.Contains("Path: $.", StringComparison.Ordinal)
            ? ""
            : " (" + message + ")";
    }

    // What the file holds instead, short enough for a one-line message.
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => v.GetRawText() is { Length: <= 40 } raw ? raw : v.GetRawText()[..40] + "...",
    };

    private static object? Convert(JsonElement v, Type type, string file, string place, Func<string, Node?> resolveNode, Func<string, NodeTemplate> loadTemplate)
    {
        if (IsReferenceType(type))
        {
            // Null clears a single reference, and is accepted as an item too; in place of a whole
            // array of references it is refused below.
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (type == typeof(NodeTemplate))
            {
                if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, place, "expected a template path such as \"Prefabs/Ball\"");
                return loadTemplate(v.GetString()!);
            }
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                throw new ContentException(file, place, "expected a reference { \"ref\": \"Path/To/Node\" }");
            var node = resolveNode(r.GetString()!) ?? throw new ContentException(file, place, $"no node at \"{r.GetString()}\"");
            if (type == typeof(Node)) return node;
            // The first match in the node's component order wins, and a base class or interface
            // type matches whatever derives from it.
            foreach (var c in node.components)
                if (type.IsInstanceOfType(c)) return c;
            throw new ContentException(file, place, $"node \"{r.GetString()}\" has no {type.Name}");
        }
        var element = ElementType(type);
        // Only collections of references are built by hand; a List<int>, for one, falls through to
        // the serializer.
        if (element is not null && IsReferenceType(element))
        {
            if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, place, "expected an array of references");
            var items = new List<object?>();
            int i = 0;
            // The element is itself a reference type, so the recursion goes one level deep. The
            // second item of "targets" reports its place as "targets[1]".
            foreach (var item in v.EnumerateArray()) items.Add(Convert(item, element, file, $"{place}[{i++}]", resolveNode, loadTemplate));
            if (type.IsArray)
            {
                // The array must be created with the real element type: an object array could not
                // be stored in a Node[] field.
                var array = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        return v.Deserialize(type, JsonContent.Options);
    }

    /// <summary>
    /// An interface counts as a reference to a component that implements it, except enumerable
    /// ones, which are left to the serializer.
    /// </summary>
    private static bool IsReferenceType(Type t) => t == typeof(Node) || t == typeof(NodeTemplate) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t));

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static MemberInfo? FindMember(Type type, string name) => Members.GetOrAdd((type, name), static key =>
    {
        // Reflection does not show a base class's private members through a derived type, so each
        // level is asked for its own. The walk starts at the most derived type, so the nearest
        // declaration wins, and it stops before Component, whose own members are therefore not
        // found.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(key.Item2, flags);
            // A readonly field or a property without a setter is passed over and the search goes
            // on towards the base types.
            if (f is not null && !f.IsInitOnly) return f;
            var p = t.GetProperty(key.Item2, flags);
            if (p is not null && p.CanWrite) return p;
        }
        return null;
    });
}
