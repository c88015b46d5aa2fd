using Engine.Localization;

namespace Kestrelworks.Ui.Localization;

/// <summary>
/// The texts one localized element showed, each with the term, the language and the parameter values it was
/// made from: a text whose values come back (a score back to a value it had) is shown again without being made
/// anew. Texts can also be made ahead (a score bar's every value, with the level). A few dozen at most; the
/// oldest goes first.
/// </summary>
internal sealed class TranslatedTexts
{
    private const int Capacity = 64;

    private readonly List<Entry> _entries = [];
    private int _next;

    /// <summary>The text made before for <paramref name="term"/> with exactly these parameters, in the current language.</summary>
    public bool TryGet(LocalizationManager localization, string term, Dictionary<string, string> parameters, out string text)
    {
        string language = localization.currentLanguage;
        int tables = localization.tablesVersion;
        foreach (var entry in _entries)
        {
            if (entry.term != term || entry.language != language || entry.tables != tables || !entry.Holds(parameters)) continue;
            text = entry.text;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>Translates and keeps the text; false, keeping nothing, when the term has no translation.</summary>
    public bool Translate(LocalizationManager localization, string term, Dictionary<string, string> parameters, out string text)
    {
        if (TryGet(localization, term, parameters, out text)) return true;
        if (!UiLocalization.TryTranslate(localization, term, parameters, localizeParameters: true, out text)) return false;
        var entry = new Entry(term, localization.currentLanguage, localization.tablesVersion, [.. parameters.Keys], [.. parameters.Values], text);
        if (_entries.Count < Capacity) _entries.Add(entry);
        else _entries[_next] = entry;
        _next = (_next + 1) % Capacity;
        return true;
    }

    /// <summary>Forgets every text: the translations themselves changed (a reload of the document or of its tables).</summary>
    public void Clear()
    {
        _entries.Clear();
        _next = 0;
    }

    private sealed class Entry(string term, string language, int tables, string[] names, string[] values, string text)
    {
        public readonly string term = term;
        public readonly string language = language;
        public readonly int tables = tables;
        public readonly string text = text;

        public bool Holds(Dictionary<string, string> parameters)
        {
            if (parameters.Count != names.Length) return false;
            for (int i = 0; i < names.Length; i++)
                if (!parameters.TryGetValue(names[i], out var value) || value != values[i]) return false;
            return true;
        }
    }
}
