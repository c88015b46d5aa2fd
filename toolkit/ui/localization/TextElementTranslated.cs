/*
 * Keeps a translation key and a pending flag per element and passes them by reference to
 * TranslatableTraits, which decides when to translate and writes the element's text.
 */
using Engine.Localization;
using Engine.Ui;

namespace Kestrelworks.Ui.Localization;

/// <summary>A text that shows the translation of its "translation-key".</summary>
public class TextElementTranslated : TextElement, ITranslatableElement
{
    private string _translationKey = "";
    /// <summary>
    /// Set when the key changes while no localization is current; UpdateTranslation clears it even
    /// if the key has no translation.
    /// </summary>
    private bool _translationPending;

    public bool translationPending => _translationPending;

    public string translationKey
    {
        get => _translationKey;
        // Null is stored as "", and an unchanged key returns early without translating or
        // repainting.
        set => TranslatableTraits<TextElementTranslated>.SetTranslationKey(this, ref _translationKey, ref _translationPending, value);
    }

    public void UpdateTranslation(LocalizationManager localization) =>
        TranslatableTraits<TextElementTranslated>.UpdateTranslation(this, ref _translationPending, localization);

    protected override void ApplyAttributes(UiAttributes attributes)
    {
        base.ApplyAttributes(attributes);
        TranslatableTraits<TextElementTranslated>.ApplyAttributes(this, attributes);
    }
}
