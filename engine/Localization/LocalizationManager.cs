using System.Text;
using Engine.Application;
using Engine.Core;

namespace Engine.Localization;

/// <summary>
/// The current language and its term tables. Parameters in a translation are written "{[name]}".
/// Tables are read from "Assets/Localization/*.json" when first needed.
/// </summary>
public sealed class LocalizationManager
{
    private readonly ContentRoot _content;
    private readonly Log _log;
    private Dictionary<string, LanguageTable>? _tables;
    private string _current = "en";

    public LocalizationManager(ContentRoot content, Log log)
    {
        _content = content;
        _log = log;
    }

    public event Action? languageChanged;

    public string currentLanguage
    {
        get => _current;
        set
        {
            if (_current == value) return;
            if (!Tables.ContainsKey(value)) { _log.Warning("Unknown language: " + value); return; }
            _current = value;
            languageChanged?.Invoke();
        }
    }

    public IReadOnlyCollection<string> languages => Tables.Keys;

    /// <summary>The table's code for a language ("fr", "fr_FR", "fr-FR" all find "fr"); none when no table speaks it.</summary>
    public string? FindLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        foreach (var candidate in SystemLanguage.Candidates(language))
        {
            if (string.Equals(candidate, _current, StringComparison.OrdinalIgnoreCase)) return _current;
            foreach (var code in Tables.Keys)
                if (string.Equals(candidate, code, StringComparison.OrdinalIgnoreCase)) return code;
        }
        return null;
    }

    /// <summary>
    /// The language a run starts in: the one asked for (a command-line option), else the system's locale, when a table
    /// speaks it; English otherwise. A language asked for without a table is said once, as a warning.
    /// </summary>
    public void StartWith(string? requested, string? systemLocale)
    {
        if (requested is not null)
        {
            if (FindLanguage(requested) is { } code) currentLanguage = code;
            else _log.Warning("No localization table for the language " + requested + ": the game speaks " + _current);
            return;
        }
        if (systemLocale is null) return;
        if (FindLanguage(systemLocale) is { } found) currentLanguage = found;
        else _log.Info("No localization table for the system language " + systemLocale + ": the game speaks " + _current);
    }

    public bool isRightToLeft => Tables.TryGetValue(_current, out var t) && t.rightToLeft;

    /// <summary>Adds or replaces a table (tests, tools).</summary>
    public void AddTable(LanguageTable table)
    {
        Tables[table.code] = table;
        tablesVersion++;
    }

    /// <summary>Counts the tables added or replaced: a text kept from before a change may be stale.</summary>
    public int tablesVersion { get; private set; }

    public bool TryGetTranslation(string term, out string translation)
    {
        if (!string.IsNullOrEmpty(term) && CurrentTable.terms.TryGetValue(term, out var t))
        {
            translation = t;
            return true;
        }
        translation = "";
        return false;
    }

    /// <summary>The translation with its parameters filled in; the term itself when it has none.</summary>
    public string Translate(string term, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var text = TryGetTranslation(term, out var t) ? t : term;
        return parameters is null ? text : ApplyParameters(text, parameters);
    }

    public static string ApplyParameters(string text, IReadOnlyDictionary<string, string> parameters)
    {
        foreach (var (name, value) in parameters) text = text.Replace("{[" + name + "]}", value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Right-to-left text is stored in reading order; reverse it for a renderer that lays glyphs left to right.</summary>
    public static string FixRightToLeft(string text)
    {
        var sb = new StringBuilder(text.Length);
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        var parts = new List<string>();
        while (e.MoveNext()) parts.Add(e.GetTextElement());
        for (int i = parts.Count - 1; i >= 0; i--) sb.Append(parts[i]);
        return sb.ToString();
    }

    private Dictionary<string, LanguageTable> Tables => _tables ??= LoadTables();

    // Only the starting language can lack a table (another is refused when set): without it every text would show its key.
    private LanguageTable CurrentTable =>
        Tables.TryGetValue(_current, out var table) ? table : throw ContentException.Missing(_content.DisplayPath(_content.GetPath("Localization/" + _current + ".json")));

    private Dictionary<string, LanguageTable> LoadTables()
    {
        var tables = new Dictionary<string, LanguageTable>(StringComparer.Ordinal);
        var folder = _content.GetPath("Localization");
        if (!Directory.Exists(folder)) return tables;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var table = JsonContent.Deserialize<LanguageTable>(File.ReadAllText(file), _content.DisplayPath(file));
            tables[table.code] = table;
        }
        return tables;
    }
}
