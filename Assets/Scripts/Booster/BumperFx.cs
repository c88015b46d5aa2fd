/*
 * Plays the flash, bulge and particles of one bumper when a Bump event arrives from its own node
 * or one below it. Awake reads the resting glow, then Start subscribes to the signal bus and
 * builds two paused sequences, which OnBoosterReactEvent restarts on each accepted bump. The
 * resting glow must be read before the flash is built, since the flash ends on it. Material,
 * modifier and particle systems are each optional, and a missing one drops only its own part of
 * the effect.
 */
using Engine;
using Engine.Composition;
using Engine.Deformation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Kestrelworks.Animation;
using Kestrelworks.Common;

namespace Game.Booster;

/// <summary>
/// A bumper's answer to a bump of one of its faces (replayed bumps too): its glow flashes, it bulges and springs back,
/// and dust and a burst of the bumped face fly off.
/// </summary>
public sealed class BumperFx : Component
{
    [Inject] private TweenManager _tweens = null!;

    private static readonly int _emissionColor = Material.PropertyToID("_EmissionColor");

    [SceneData] private int _materialIndex = 0;
    [SceneData] private MeshRenderer? _renderer = null;
    [SceneData] private float _materialHdrIntensity = 2f;
    [SceneData] private float _materialAnimationDuration = 0.4f;
    [SceneData] private Ease _materialAnimationEase = Ease.Linear;
    [SceneData] private ParticleSystem? _effectDust = null;
    [SceneData] private ParticleSystem? _effectTop = null;
    [SceneData] private ParticleSystem? _effectSide = null;
    [SceneData] private BubbleModifier? _bubbleModifier = null;
    [SceneData] private float _bubbleAnimationDuration1 = 0.3f;
    [SceneData] private float _bubbleAnimationDuration2 = 0.3f;
    [SceneData] private float _bubbleRadius = 0.25f;
    [SceneData] private Ease _bubbleAnimationEase1 = Ease.InBack;
    [SceneData] private Ease _bubbleAnimationEase2 = Ease.OutBounce;
    private Color _materialStartEmissionColor;
    [Inject] private SignalBus _signalBus = null!;

    /// <summary>
    /// Null when there is no renderer or the index is outside its materials: with two materials, 0
    /// and 1 are accepted, while 2 and -1 give null and the flash is skipped.
    /// </summary>
    private Material? rendererMaterial =>
        _renderer is { } renderer && _materialIndex >= 0 && _materialIndex < renderer.materials.Length ? renderer.materials[_materialIndex] : null;

    protected override void Awake()
    {
        if (rendererMaterial is { } material) _materialStartEmissionColor = material.GetColor(_emissionColor);
    }

    protected override void Start()
    {
        _signalBus.Subscribe<BoosterReactEvent>(OnBoosterReactEvent, destroyCancellationToken);
        // made with the level rather than at the first bump, in the middle of a run
        if (rendererMaterial is { } material) _flash = BuildFlash(material);
        if (_bubbleModifier is not { } modifier) return;
        modifier.Prepare();
        _bulge = BuildBulge(modifier);
    }

    protected override void OnDestroy()
    {
        // SetAutoKill(false) keeps the sequences after they finish, so they are ended here through
        // the targets given to SetTarget.
        if (_bubbleModifier is not null) _tweens.Kill(_bubbleModifier);
        if (_renderer is not null && rendererMaterial is { } material) _tweens.Kill(material);
    }

    private void OnBoosterReactEvent(BoosterReactEvent e)
    {
        if (e.type != BoosterReactEvent.Type.Bump || !IsMine(e.sender.node)) return;
        AnimateMaterial();
        AnimateBubble();
        _effectDust?.Play();
        GetEffect(e.subType)?.Play();
    }

    private bool IsMine(Node sender)
    {
        // The bus can carry events of other bumpers too, so the climb from the sender to the root
        // looks for this node; a sender on a child matches, one on a parent does not.
        for (var n = sender; n is not null; n = n.parent)
            if (n == node) return true;
        return false;
    }

    /// <summary>
    /// Only bumps get this far, and one that is not Top plays the side burst.
    /// </summary>
    private ParticleSystem? GetEffect(BoosterReactEvent.SubType subType) => subType == BoosterReactEvent.SubType.Top ? _effectTop : _effectSide;

    // Built once, paused, and started over on every bump, so the bumps of a run allocate nothing.
    private Sequence? _flash;
    private Sequence? _bulge;

    private void AnimateMaterial()
    {
        if (rendererMaterial is not { } material) return;
        (_flash ??= BuildFlash(material)).Restart();
    }

    private Sequence BuildFlash(Material material)
    {
        var rest = _materialStartEmissionColor;
        // a bumper that does not glow at rest flashes in its own colour: a black glow has no hue to brighten
        var hue = rest.r > 0f || rest.g > 0f || rest.b > 0f ? rest : material.baseColor;
        var flash = hue.SetIntensity(_materialHdrIntensity).WithAlpha(1f);
        // A tenth of the duration goes to the flash and the rest to the return: with 0.4 s, 0.04 s
        // up and 0.36 s down. The ease is set on the sequence, not on each step.
        return _tweens.Sequence()
            .Append(Emission(material, flash, 0.1f * _materialAnimationDuration))
            .Append(Emission(material, rest, 0.9f * _materialAnimationDuration))
            .SetEase(_materialAnimationEase)
            .SetTarget(material)
            .SetAutoKill(false)
            .Pause();
    }

    private Tweener<Color> Emission(Material material, Color to, float duration) =>
        _tweens.To(() => material.GetColor(_emissionColor), c => material.SetColor(_emissionColor, c), to, duration).SetTarget(material);

    private void AnimateBubble()
    {
        if (_bubbleModifier is not { } modifier) return;
        // Flattened first, so that a bump landing during a bulge starts over from radius 0.
        modifier.radius = 0f;
        (_bulge ??= BuildBulge(modifier)).Restart();
    }

    private Sequence BuildBulge(BubbleModifier modifier)
    {
        var tweens = _tweens;
        return tweens.Sequence()
            .Append(tweens.TweenBubbleRadius(modifier, _bubbleRadius, _bubbleAnimationDuration1).SetEase(_bubbleAnimationEase1))
            .Append(tweens.TweenBubbleRadius(modifier, 0f, _bubbleAnimationDuration2).SetEase(_bubbleAnimationEase2))
            .SetTarget(modifier)
            .SetAutoKill(false)
            .Pause();
    }
}
