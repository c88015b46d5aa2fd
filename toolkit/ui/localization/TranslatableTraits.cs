using Engine.Localization;
using Engine.Ui;

namespace Kestrelworks.Ui.Localization;

/// <summary>The document attribute "translation-key" and the translation shared by the translated text kinds.</summary>
public static class TranslatableTraits<T> where T : TextElement, ITranslatableElement
{
    public static readonly UiStringAttribute translationKey = new("translation-key", "");

    /// <summary>After the element's base attributes: the key is assigned (translating if it changed), then translated once more.</summary>
    public static void ApplyAttributes(T element, UiAttributes attributes)
    {
        element.translationKey = translationKey.Read(attributes);
        if (UiLocalization.current is { } localization) element.UpdateTranslation(localization);
    }

    /// <summary>
    /// Stores a new key in the element's field; inside a running frame it is translated at once, outside one (no
    /// localization reachable) it is marked pending and the screen translates it when it starts.
    /// </summary>
    public static void SetTranslationKey(T element, ref string key, ref bool pending, string? value)
    {
        value ??= "";
        if (key == value) return;
        key = value;
        if (UiLocalization.current is { } localization) element.UpdateTranslation(localization);
        else pending = true;
        element.MarkDirtyRepaint();
    }

    public static void UpdateTranslation(T element, ref bool pending, LocalizationManager localization)
    {
        pending = false;
        string key = element.translationKey;
        if (UiLocalization.TryTranslate(localization, key, null, false, out string text) && text.Length > 0) element.text = text;
        else if (element.text.Length == 0) element.text = key;
    }
}
