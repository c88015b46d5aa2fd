using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Level;

namespace Game.Ball;

/// <summary>Darkens the ball when it fails: its base and emission colours blend to opaque black.</summary>
public sealed class BallFailFx : Component
{
    [Inject] private TweenManager _tweens = null!;

    private static readonly int _emissionColor = Material.PropertyToID("_EmissionColor");
    private static readonly int _baseColor = Material.PropertyToID("_BaseColor");

    [SceneData] private int _materialIndex = 0;
    [SceneData] private MeshRenderer? _renderer = null;
    [SceneData] private float _animationDuration = 1f;
    [SceneData] private Ease _animationEase = Ease.OutQuart;
    [Inject] private SignalBus _signalBus = null!;

    private Material? rendererMaterial =>
        _renderer is { } renderer && _materialIndex >= 0 && _materialIndex < renderer.materials.Length ? renderer.materials[_materialIndex] : null;

    protected override void Start()
    {
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        if (e.type != LevelState.State.Fail || rendererMaterial is not { } material) return;
        var tweens = _tweens;
        tweens.Sequence()
            .Append(Darken(tweens, material, _baseColor))
            .Join(Darken(tweens, material, _emissionColor))
            .SetEase(_animationEase)
            .SetTarget(material);
    }

    // Blendable: adds its change to the colour, so it combines with any other tween of it. Linear inside: the
    // sequence's easing is the darkening's.
    private Tween Darken(TweenManager tweens, Material material, int property)
    {
        var from = material.GetColor(property);
        var by = new Engine.Color(-from.r, -from.g, -from.b, 1f - from.a);
        return tweens.BlendBy(() => material.GetColor(property), c => material.SetColor(property, c), by, _animationDuration).SetEase(Ease.Linear);
    }
}
