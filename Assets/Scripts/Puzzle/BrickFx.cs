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

    // the renderer's own copy of the flashing material
    private Material? _flashed;

    private Material? rendererMaterial =>
        _renderer is { } renderer && _materialIndex >= 0 && _materialIndex < renderer.materials.Length ? renderer.materials[_materialIndex] : null;

    protected override void Start()
    {
        _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReactEvent, destroyCancellationToken);
        // made with the level rather than at the first tap, in the middle of a run
        _flashed = rendererMaterial;
        if (_flashed is { } material)
            for (int late = 0; late < 2; late++) _flashes[late] = BuildFlash(material, late == 1);
        if (_bubbleModifier is not { } modifier) return;
        modifier.Prepare();
        for (int index = 0; index < 4; index++) _bulges[index] = BuildBulge(modifier, index % 2 == 1, index < 2 ? _bubbleRadius : -_bubbleRadius);
    }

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

    // Each animation is built once, paused, and started over from its beginning on every action, so a run's taps
    // allocate nothing. Index: 1 when the action cost a point (the late variant); the bulge also by its direction.
    private readonly Sequence?[] _flashes = new Sequence?[2];
    private readonly Sequence?[] _bulges = new Sequence?[4];

    private void AnimateMaterial()
    {
        if (_flashed is not { } material) return;
        int late = PlayerLoosePoint() ? 1 : 0;
        StartOver(_flashes, _flashes[late] ??= BuildFlash(material, late == 1));
    }

    private Sequence BuildFlash(Material material, bool late)
    {
        var sequence = _tweens.Sequence();
        if (late) sequence.AppendInterval(_delayWhenPlayerLoosePoint);
        return sequence.Append(Emissive(material, 1f, 0.1f * _materialAnimationDuration))
            .Append(Emissive(material, 0f, 0.9f * _materialAnimationDuration))
            .SetEase(_materialAnimationEase)
            .SetTarget(material)
            .SetAutoKill(false)
            .Pause();
    }

    private Tweener<float> Emissive(Material material, float to, float duration) =>
        _tweens.To(() => material.GetFloat(_emissive), v => material.SetFloat(_emissive, v), to, duration).SetTarget(material);

    private void AnimateBubble()
    {
        if (_bubbleModifier is not { } modifier) return;
        bool outwards = _levelState.stateCanInteractAndBallNotMoving;
        int late = PlayerLoosePoint() ? 1 : 0;
        int index = late + (outwards ? 0 : 2);
        modifier.radius = 0f;
        StartOver(_bulges, _bulges[index] ??= BuildBulge(modifier, late == 1, outwards ? _bubbleRadius : -_bubbleRadius));
    }

    private Sequence BuildBulge(BubbleModifier modifier, bool late, float radius)
    {
        var tweens = _tweens;
        var sequence = tweens.Sequence();
        if (late) sequence.AppendInterval(_delayWhenPlayerLoosePoint);
        return sequence.Append(tweens.TweenBubbleRadius(modifier, radius, 0.5f * _bubbleAnimationDuration))
            .Append(tweens.TweenBubbleRadius(modifier, 0f, 0.5f * _bubbleAnimationDuration))
            .SetEase(_bubbleAnimationEase)
            .SetTarget(modifier)
            .SetAutoKill(false)
            .Pause();
    }

    // the other variants stop where they stand, so two never fight over the value; this one plays from its start
    private static void StartOver(Sequence?[] variants, Sequence chosen)
    {
        foreach (var other in variants)
            if (other is not null && other != chosen) other.Pause();
        chosen.Restart();
    }
}
