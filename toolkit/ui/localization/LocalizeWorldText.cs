using Engine.Composition;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;

namespace Kestrelworks.Ui.Localization;

/// <summary>
/// Writes the translation of one term into the text placed in the world on the same node (a level's hint), and
/// again whenever the language changes. The text written in the scene stays when the term has no translation.
/// </summary>
public sealed class LocalizeWorldText : Component
{
    [Inject] private LocalizationManager _localization = null!;

    [SceneData] private string _term = "";
    private WorldText? _target;
    private Action? _onLanguageChanged;

    public string term => _term;

    protected override void Start()
    {
        _target = GetComponent<WorldText>();
        _onLanguageChanged = Translate;
        _localization.languageChanged += _onLanguageChanged;
        Translate();
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged is not null) _localization.languageChanged -= _onLanguageChanged;
    }

    private void Translate()
    {
        if (_target is null) return;
        if (UiLocalization.TryTranslate(_localization, _term, parameters: null, localizeParameters: false, out string text)) _target.text = text;
    }
}
