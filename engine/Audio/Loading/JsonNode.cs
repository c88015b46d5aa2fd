/*
 * Wraps JSON elements so that a bad value is reported with its file and its path in the document.
 * A caller steps down with Child, TryChild, Required, Members or Items, which hand on the file
 * name and extend the path, then reads the value with an As method, which checks its kind before
 * converting. The readers that take a name join both steps and give a fallback or null when the
 * property is absent. Elements stay readable until the JsonDocument they come from is disposed.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Audio.Loading;

/// <summary>A JSON element with its path, reading typed values and raising errors that say where and what.</summary>
internal readonly struct JsonNode
{
    private readonly string _file;

    public JsonNode(string file, JsonElement element, string path)
    {
        _file = file;
        this.element = element;
        this.path = path;
    }

    public JsonElement element { get; }
    public string path { get; }

    public ContentException Error(string problem) => new(_file, path, problem);

    /// <summary>
    /// The name must be present: GetProperty throws KeyNotFoundException for a missing one, where
    /// Required raises an error with file and path.
    /// </summary>
    public JsonNode Child(string name) => new(_file, element.GetProperty(name), ChildPath(path, name));

    /// <summary>
    /// A name of letters, digits and underscores that does not begin with a digit is joined with a
    /// dot, others are quoted in brackets: below bus, gain gives bus.gain, while 2d gives
    /// bus["2d"].
    /// </summary>
    public static string ChildPath(string parent, string name)
    {
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_');
        foreach (char c in name) plain &= char.IsLetterOrDigit(c) || c == '_';
        return plain ? $"{parent}.{name}" : $"{parent}[\"{name}\"]";
    }

    public void ExpectObject()
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error($"expected an object, found {Describe(element)}");
    }

    /// <summary>Fails on a property that is not in <paramref name="known"/> or that appears twice (a typo would otherwise be ignored).</summary>
    public void CheckProperties(params string[] known)
    {
        ExpectObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // Names match by exact case, so Volume is refused where volume is known. The error
            // carries the path of the property, not of this object.
            if (Array.IndexOf(known, property.Name) < 0)
                throw new ContentException(_file, ChildPath(path, property.Name), $"unknown property \"{property.Name}\"; expected one of: {string.Join(", ", known)}");
            if (!seen.Add(property.Name))
                throw new ContentException(_file, ChildPath(path, property.Name), $"property \"{property.Name}\" appears twice");
        }
    }

    public bool Has(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out _);

    public bool TryChild(string name, out JsonNode child)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. A
        // property written as null still counts as found, so the typed readers reject it instead
        // of falling back.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value))
        {
            child = new JsonNode(_file, value, ChildPath(path, name));
            return true;
        }
        child = default;
        return false;
    }

    public JsonNode Required(string name)
    {
        ExpectObject();
        if (!TryChild(name, out var child)) throw Error($"missing property \"{name}\"");
        return child;
    }

    /// <summary>Members of an object in file order, each with its path; names must be unique.</summary>
    public List<(string name, JsonNode node)> Members()
    {
        ExpectObject();
        var members = new List<(string, JsonNode)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string childPath = ChildPath(path, property.Name);
            if (!seen.Add(property.Name)) throw new ContentException(_file, childPath, $"\"{property.Name}\" is defined twice");
            members.Add((property.Name, new JsonNode(_file, property.Value, childPath)));
        }
        return members;
    }

    public List<JsonNode> Items()
    {
        if (element.ValueKind != JsonValueKind.Array) throw Error($"expected an array, found {Describe(element)}");
        var items = new List<JsonNode>();
        int index = 0;
        foreach (var item in element.EnumerateArray()) items.Add(new JsonNode(_file, item, $"{path}[{index++}]"));
        return items;
    }

    public string AsString()
    {
        if (element.ValueKind != JsonValueKind.String) throw Error($"expected a string, found {Describe(element)}");
        return element.GetString()!;
    }

    public float AsFloat(float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (element.ValueKind != JsonValueKind.Number) throw Error($"expected a number, found {Describe(element)}");
        double value = element.GetDouble();
        // compared as the float that is kept, so a bound written in the file (0.0005) is itself accepted
        float single = (float)value;
        if (single < min || single > max || float.IsNaN(single)) throw Error($"expected a number {Range(min, max)}, found {Format(value)}");
        return single;
    }

    public int AsInt(int min, int max)
    {
        // Read as a long so that a whole number too big for an int still gets the range message:
        // 3000000000 parses here and is then refused by the bounds.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out long value))
            throw Error($"expected a whole number, found {Describe(element)}");
        if (value < min || value > max) throw Error($"expected a whole number {Range(min, max)}, found {value}");
        // The cast loses nothing, since both bounds are ints.
        return (int)value;
    }

    public uint AsUInt()
    {
        // TryGetUInt32 throws on a non-number, hence the kind test before it; -1, 1.5 and
        // 4294967296 make it return false and share one message.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetUInt32(out uint value))
            throw Error($"expected a whole number from 0 to {uint.MaxValue}, found {Describe(element)}");
        return value;
    }

    public bool AsBool()
    {
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"expected true or false, found {Describe(element)}");
        return element.GetBoolean();
    }

    public string? String(string name) => TryChild(name, out var child) ? child.AsString() : null;

    /// <summary>
    /// The bounds apply to a value found in the file; the fallback is returned unchecked.
    /// </summary>
    public float Float(string name, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity) =>
        TryChild(name, out var child) ? child.AsFloat(min, max) : fallback;

    public float? OptionalFloat(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity) =>
        TryChild(name, out var child) ? child.AsFloat(min, max) : null;

    public int Int(string name, int fallback, int min, int max) => TryChild(name, out var child) ? child.AsInt(min, max) : fallback;

    public bool Bool(string name, bool fallback) => TryChild(name, out var child) ? child.AsBool() : fallback;

    /// <summary>
    /// Numbers are quoted from their raw text, so 1.50 is shown as 1.50. The last case takes in
    /// Undefined, the kind of a default element.
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// An infinite bound is left out of the text: 0 and positive infinity give "of at least 0".
    /// </summary>
    private static string Range(double min, double max)
    {
        if (double.IsNegativeInfinity(min) && double.IsPositiveInfinity(max)) return "";
        if (double.IsNegativeInfinity(min)) return $"of at most {Format(max)}";
        if (double.IsPositiveInfinity(max)) return $"of at least {Format(min)}";
        return $"from {Format(min)} to {Format(max)}";
    }

    /// <summary>
    /// Stopping at six decimals hides the digits that widening a float to double brings out, so a
    /// bound of 0.1f reads 0.1; the invariant culture keeps the decimal point whatever the
    /// machine's locale.
    /// </summary>
    private static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
