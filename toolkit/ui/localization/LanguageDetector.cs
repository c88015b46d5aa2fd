using Engine.Application;
using Engine.Composition;
using Engine.Localization;
using Engine.Scenes;

namespace Kestrelworks.Ui.Localization;

/// <summary>Watches the current language every frame and tells the subclass when it changes (the first frame always does).</summary>
public class LanguageDetector : Component
{
    [Inject] private ContentRoot _content = null!;
    [Inject] private LocalizationManager _localization = null!;

    private string? _currentLanguage;

    public string? currentLanguage => _currentLanguage;

    protected override void Start() => Update();

    protected override void Update()
    {
        string language = LanguageNames.CurrentName(_content, _localization);
        if (language == _currentLanguage) return;
        _currentLanguage = language;
        OnLanguageChanged(language);
    }

    protected virtual void OnLanguageChanged(string newLanguage)
    {
    }
}
