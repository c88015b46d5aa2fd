using Engine.Composition;
using Engine.Deformation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Level;
using Game.Session;
using Kestrelworks.Animation;

namespace Game.Puzzle;

/// <summary>
/// A reacting block's answer to its own action: it flashes white and bulges for a moment, outwards before the launch
/// and inwards while the ball moves. When the action costs a point, both wait for the energy to fly to the block.
/// </summary>
public sealed class BrickFx : Component
{
    [Inject] private TweenManager _tweens = null!;

    private static readonly int _emissive = Material.PropertyToID("_WhiteEmissive");

    [SceneData] private int _materialIndex = 0;
    [SceneData] private MeshRenderer? _renderer = null;
    [SceneData] private float _materialAnimationDuration = 0.4f;
    [SceneData] private float _delayWhenPlayerLoosePoint = 0.8f;
    [SceneData] private Ease _materialAnimationEase = Ease.Linear;
    [SceneData] private BubbleModifier? _bubbleModifier = null;
    [SceneData] private float _bubbleAnimationDuration = 0.3f;
    [SceneData] private float _bubbleRadius = 0.25f;
    [SceneData] private Ease _bubbleAnimationEase = Ease.Linear;
    [Inject] private GameSession _gameSession = null!;
    [Inject] private LevelState _levelState = null!;
    [Inject] private SignalBus _signalBus = null!;

    // the renderer's own copy, made at the first flash so that blocks that never act keep sharing theirs
    private Material? _flashed;

    private Material? rendererMaterial =>
        _renderer is { } renderer && _materialIndex >= 0 && _materialIndex < renderer.materials.Length ? renderer.materials[_materialIndex] : null;

    protected override void Start() => _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReactEvent, destroyCancellationToken);

    protected override void OnDestroy()
    {
        if (_bubbleModifier is not null) _tweens.Kill(_bubbleModifier);
        if (_flashed is not null) _tweens.Kill(_flashed);
    }

    private void OnTriggerReactEvent(TriggerReactEvent e)
    {
        if (e.isReplay || e.sender != node || e.type != TriggerReactEvent.Type.StartAction) return;
        AnimateMaterial();
        AnimateBubble();
    }

    // Before the launch an action costs a point, unless the level keeps no score.
    private bool PlayerLoosePoint() => !_gameSession.scoreIsDisabled && _levelState.stateCanInteractAndBallNotMoving;

    private void AnimateMaterial()
    {
        if ((_flashed ??= rendererMaterial) is not { } material) return;
        var tweens = _tweens;
        tweens.Kill(material);
        var sequence = tweens.Sequence();
        if (PlayerLoosePoint()) sequence.AppendInterval(_delayWhenPlayerLoosePoint);
        sequence.Append(Emissive(material, 1f, 0.1f * _materialAnimationDuration))
            .Append(Emissive(material, 0f, 0.9f * _materialAnimationDuration))
            .SetEase(_materialAnimationEase)
            .SetTarget(material);
    }

    private Tweener<float> Emissive(Material material, float to, float duration) =>
        _tweens.To(() => material.GetFloat(_emissive), v => material.SetFloat(_emissive, v), to, duration).SetTarget(material);

    private void AnimateBubble()
    {
        if (_bubbleModifier is not { } modifier) return;
        var tweens = _tweens;
        tweens.Kill(modifier);
        modifier.radius = 0f;
        float radius = _levelState.stateCanInteractAndBallNotMoving ? _bubbleRadius : -_bubbleRadius;
        var sequence = tweens.Sequence();
        if (PlayerLoosePoint()) sequence.AppendInterval(_delayWhenPlayerLoosePoint);
        sequence.Append(tweens.TweenBubbleRadius(modifier, radius, 0.5f * _bubbleAnimationDuration))
            .Append(tweens.TweenBubbleRadius(modifier, 0f, 0.5f * _bubbleAnimationDuration))
            .SetEase(_bubbleAnimationEase)
            .SetTarget(modifier);
    }
}
