using Engine.Rendering;
using Engine.Scenes;

namespace Game.Lighting;

/// <summary>Scales a light by a factor meant to be animated: 0 is dark, 1 the intensity the light had when this started.</summary>
public sealed class LightingFactor : Component
{
    [SceneData] private Light? _light = null;
    [SceneData] private float _lightIntensityFactor = 0f;
    private bool _hasLight;
    private float _lightIntensitySaved;

    public float lightIntensityFactor
    {
        get => _lightIntensityFactor;
        set => _lightIntensityFactor = value;
    }

    protected override void Start()
    {
        _hasLight = _light is not null;
        if (_hasLight) _lightIntensitySaved = _light!.intensity;
    }

    protected override void Update()
    {
        if (_hasLight) _light!.intensity = _lightIntensityFactor * _lightIntensitySaved;
    }
}
