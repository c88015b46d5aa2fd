using Engine.Localization;

namespace Kestrelworks.Ui.Localization;

/// <summary>An element that shows the translation of the key its document gives it ("translation-key").</summary>
public interface ITranslatableElement
{
    string translationKey { get; set; }

    /// <summary>True while the element was built where no localization was reachable and has not been translated yet.</summary>
    bool translationPending { get; }

    /// <summary>Shows the key's translation in the current language (the key itself when there is none and no text yet).</summary>
    void UpdateTranslation(LocalizationManager localization);
}
