using Engine.Localization;
using Game.Common;

namespace Game.Ui;

/// <summary>A chapter's name as the screens show it: its term "Chapter " + name in the current language, else the name.</summary>
public static class ChapterNames
{
    public static string Display(Chapter chapter, LocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        string name = chapter.ToString();
        return localization.TryGetTranslation("Chapter " + name, out var translated) && translated.Length > 0 ? translated : name;
    }
}
