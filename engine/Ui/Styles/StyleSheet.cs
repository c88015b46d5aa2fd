namespace Engine.Ui;

/// <summary>
/// A parsed style sheet. Sheets are shared: a reload replaces the rules in place, so every panel and element that
/// holds the sheet sees the new rules at its next style pass.
/// </summary>
public sealed class StyleSheet
{
    internal StyleSheet(string path, StyleRule[] rules, string[] warnings)
    {
        this.path = path;
        _rules = rules;
        _warnings = warnings;
    }

    private StyleRule[] _rules;
    private string[] _warnings;

    /// <summary>The file the sheet came from (or the name given to <see cref="Parse"/>).</summary>
    public string path { get; }

    /// <summary>One "file:line: message" per rule or value that was skipped.</summary>
    public IReadOnlyList<string> warnings => _warnings;

    /// <summary>Increases each time the rules are replaced.</summary>
    public int version { get; private set; }

    internal StyleRule[] rules => _rules;

    /// <summary>Parses sheet text; bad rules and values are skipped with a warning and the rest applies.</summary>
    public static StyleSheet Parse(string text, string path, UiLog? log = null)
    {
        var warnings = new List<string>();
        var rules = StyleSheetParser.ParseRules(text, path, warnings);
        if (log != null) foreach (string w in warnings) log.Warning(w);
        return new StyleSheet(path, rules, warnings.ToArray());
    }

    /// <summary>Reads and parses a sheet file; a file that cannot be read raises <see cref="UiDocumentException"/>.</summary>
    public static StyleSheet Load(string filePath, UiLog? log = null, string? displayPath = null)
    {
        string text;
        try { text = File.ReadAllText(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UiDocumentException(displayPath ?? filePath, 0, "cannot read the style sheet: " + e.Message, e);
        }
        return Parse(text, displayPath ?? filePath, log);
    }

    internal void ReplaceWith(StyleSheet other)
    {
        _rules = other._rules;
        _warnings = other._warnings;
        version++;
    }

    public override string ToString() => path;
}
