using Engine.Composition;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Level;

/// <summary>A text written in the level (a hint) in the player's language, again whenever the language changes.</summary>
public sealed class LocalizedWorldText : Component
{
    [Inject] private LocalizationManager _localization = null!;
    [SceneData] private WorldText? _target = null;
    [SceneData] private string _term = "";
    private bool _listening;

    protected override void Start()
    {
        _localization.languageChanged += Refresh;
        _listening = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_listening) _localization.languageChanged -= Refresh;
        _listening = false;
    }

    private void Refresh()
    {
        if (_target is not null) _target.text = _localization.Translate(_term);
    }
}
