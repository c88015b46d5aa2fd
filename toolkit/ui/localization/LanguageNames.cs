using System.Runtime.CompilerServices;
using Engine.Application;
using Engine.Core;
using Engine.Localization;

namespace Kestrelworks.Ui.Localization;

/// <summary>The display names of the languages ("English"), read once from the localization tables of a content folder.</summary>
public static class LanguageNames
{
    private sealed class Names
    {
        public readonly Dictionary<string, string> byCode = new(StringComparer.Ordinal);
        public string lastCode = "";
        public string lastName = "";
    }

    private static readonly ConditionalWeakTable<ContentRoot, Names> _cache = new();

    /// <summary>The name of the runtime's current language; its code when its table gives no name.</summary>
    public static string CurrentName(ContentRoot content, LocalizationManager localization)
    {
        var names = _cache.GetValue(content, Load);
        string code = localization.currentLanguage;
        // the same language every frame: answer without a look-up
        if (ReferenceEquals(code, names.lastCode) || code == names.lastCode) return names.lastName;
        names.lastCode = code;
        names.lastName = names.byCode.TryGetValue(code, out string? name) && name.Length > 0 ? name : code;
        return names.lastName;
    }

    private static Names Load(ContentRoot content)
    {
        var names = new Names();
        string folder = content.GetPath("Localization");
        if (!Directory.Exists(folder)) return names;
        foreach (string file in Directory.GetFiles(folder, "*.json"))
        {
            var table = JsonContent.Deserialize<LanguageTable>(File.ReadAllText(file), content.DisplayPath(file));
            names.byCode[table.code] = table.name;
        }
        return names;
    }
}
