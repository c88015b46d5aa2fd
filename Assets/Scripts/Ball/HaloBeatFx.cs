using System.Numerics;
using Engine.Composition;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Ball;

/// <summary>
/// A halo that beats: its node swells from its smallest to its largest size and back once per period, fading as it
/// swells, for as long as it is active. The waiting ball's pulses are such halos.
/// </summary>
public sealed class HaloBeatFx : Component
{
    [Inject] private Time _time = null!;

    [SceneData] private float _period = 1.2f;
    [SceneData] private float _smallest = 1.3f;
    [SceneData] private float _largest = 2f;

    /// <summary>The halo's opacity at its largest, as a share of its opacity at its smallest.</summary>
    [SceneData] private float _fadeAtLargest = 0.35f;

    [SceneData] private MeshRenderer? _renderer = null;
    private Material? _material;
    private float _restAlpha;
    private float _phase;

    /// <summary>Beats per second.</summary>
    public float frequency => _period > 0f ? 1f / _period : 0f;

    protected override void Start()
    {
        if (_renderer is null) return;
        _material = _renderer.material;
        _restAlpha = _material.baseColor.a;
    }

    protected override void OnEnable() => _phase = 0f;

    protected override void Update()
    {
        if (!(_period > 0f)) return;
        _phase = (_phase + _time.deltaTime / _period) % 1f;
        float swell = 0.5f - 0.5f * MathF.Cos(_phase * MathF.Tau);
        node.localScale = new Vector3(_smallest + (_largest - _smallest) * swell);
        if (_material is { } material)
            material.color = material.baseColor.WithAlpha(_restAlpha * (1f - (1f - _fadeAtLargest) * swell));
    }
}
