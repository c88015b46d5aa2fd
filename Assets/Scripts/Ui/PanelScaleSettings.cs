using System.Numerics;
using Engine.Composition;
using Engine.Scenes;
using Engine.Ui;

namespace Game.Ui;

/// <summary>Makes the UI panel follow the screen: designed for a reference resolution, scaled between its width and height.</summary>
public sealed class PanelScaleSettings : Component
{
    [Inject] private UiModule _ui = null!;

    private string _panelSettings = UiModule.DefaultPanelSettings;
    private float _referenceWidth = 1920;
    private float _referenceHeight = 1080;
    private float _match = 0.5f;

    protected override void Awake()
    {
        var settings = _ui.GetPanelSettings(_panelSettings);
        var reference = new Vector2(_referenceWidth, _referenceHeight);
        // the settings are shared: write only on a change, so other screens' panels do not restyle for nothing
        if (settings.scaleMode == PanelScaleMode.ScaleWithScreenSize && settings.referenceResolution == reference && settings.match == _match) return;
        settings.scaleMode = PanelScaleMode.ScaleWithScreenSize;
        settings.referenceResolution = reference;
        settings.match = _match;
    }
}
