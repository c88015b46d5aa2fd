using Engine.Localization;
using Engine.Ui;

namespace Kestrelworks.Ui.Localization;

/// <summary>A button whose label shows the translation of its "translation-key".</summary>
public class ButtonElementTranslated : Button, ITranslatableElement
{
    private string _translationKey = "";

    public bool translationPending { get; private set; }

    public string translationKey
    {
        get => _translationKey;
        set
        {
            value ??= "";
            if (_translationKey == value) return;
            _translationKey = value;
            // outside a running frame (no localization reachable) the screen translates it when it starts
            if (UiLocalization.current is { } localization) UpdateTranslation(localization);
            else translationPending = true;
            MarkDirtyRepaint();
        }
    }

    public void UpdateTranslation(LocalizationManager localization)
    {
        translationPending = false;
        TranslatableTraits<ButtonElementTranslated>.UpdateTranslation(this, localization);
    }

    protected override void ApplyAttributes(UiAttributes attributes)
    {
        base.ApplyAttributes(attributes);
        TranslatableTraits<ButtonElementTranslated>.ApplyAttributes(this, attributes);
    }
}
