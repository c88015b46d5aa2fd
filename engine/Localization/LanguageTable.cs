/*
 * Carries one language's terms from its JSON file to LocalizationManager, which files it under
 * code.
 */
namespace Engine.Localization;

/// <summary>One language's terms: "Assets/Localization/CODE.json".</summary>
public sealed class LanguageTable
{
    public string code = "en";
    public string name = "English";
    public bool rightToLeft;
    public Dictionary<string, string> terms = new(StringComparer.Ordinal);
}
