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

    public static void UpdateTranslation(T element, LocalizationManager localization)
    {
        string key = element.translationKey;
        if (UiLocalization.TryTranslate(localization, key, null, false, out string text) && text.Length > 0) element.text = text;
        else if (element.text.Length == 0) element.text = key;
    }
}
