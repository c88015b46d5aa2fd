/*
 * Turns the text attributes of one document element into typed values. The typed getters find
 * their text through TryGet: an absent attribute gives the default silently, while text that does
 * not parse gives the default and a warning with the element's file and line. No result is cached,
 * so reading a bad value twice reports it twice to the log.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Engine.Ui;

/// <summary>The attributes of one element in a document, with its place for warnings.</summary>
public sealed class UiAttributes
{
    internal UiAttributes(string file, int line, UiLog log, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        this.file = file;
        this.line = line;
        this.log = log;
        _values = values;
    }

    private readonly IReadOnlyList<KeyValuePair<string, string>> _values;

    public string file { get; }
    public int line { get; }
    internal UiLog log { get; }

    public IReadOnlyList<KeyValuePair<string, string>> all => _values;

    public bool TryGet(string name, [NotNullWhen(true)] out string? value)
    {
        // The match is case-sensitive, and the first pair wins if a name occurs twice.
        foreach (var pair in _values)
            if (pair.Key == name) { value = pair.Value; return true; }
        value = null;
        return false;
    }

    public string GetString(string name, string defaultValue = "") => TryGet(name, out string? v) ? v : defaultValue;

    public float GetFloat(string name, float defaultValue)
    {
        if (!TryGet(name, out string? text)) return defaultValue;
        // TryParse accepts "NaN" and "Infinity", so the finite check sends them to the warning
        // instead of into the caller's arithmetic.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        Warn(name, "expected a number, got '" + text + "'");
        return defaultValue;
    }

    public int GetInt(string name, int defaultValue)
    {
        if (!TryGet(name, out string? text)) return defaultValue;
        // No decimal point is allowed, so "12.0" warns, as does a number beyond the int range.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Warn(name, "expected a whole number, got '" + text + "'");
        return defaultValue;
    }

    public bool GetBool(string name, bool defaultValue)
    {
        if (!TryGet(name, out string? text)) return defaultValue;
        // Letter case is ignored, but "1" or "yes" warns and gives the default.
        if (bool.TryParse(text, out bool v)) return v;
        Warn(name, "expected true or false, got '" + text + "'");
        return defaultValue;
    }

    /// <summary>Reports a bad attribute value as "file:line: attribute 'name': message".</summary>
    public void Warn(string attribute, string message) =>
        log.Warning(file + ":" + line.ToString(CultureInfo.InvariantCulture) + ": attribute '" + attribute + "': " + message);
}
