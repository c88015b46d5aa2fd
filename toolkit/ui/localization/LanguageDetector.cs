using Engine.Scenes;

namespace Kestrelworks.Ui.Localization;

/// <summary>Watches the current language every frame and tells the subclass when it changes (the first frame always does).</summary>
public class LanguageDetector : Component
{
    private string? _currentLanguage;

    public string? currentLanguage => _currentLanguage;

    protected override void Start() => Update();

    protected override void Update()
    {
        string language = LanguageNames.CurrentName(Runtime);
        if (language == _currentLanguage) return;
        _currentLanguage = language;
        OnLanguageChanged(language);
    }

    protected virtual void OnLanguageChanged(string newLanguage)
    {
    }
}
