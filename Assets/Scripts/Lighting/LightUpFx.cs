using Engine.Composition;
using Engine.Scenes;
using Engine.Tweening;
using Game.Level;

namespace Game.Lighting;

/// <summary>Brings a light up from dark as the ball enters the level, once per load of the level.</summary>
public sealed class LightUpFx : Component
{
    [Inject] private TweenManager _tweens = null!;
    [Inject] private SignalBus _signalBus = null!;

    [SceneData] private LightingFactor? _lightingFactor = null;
    [SceneData] private float _duration = 1f;
    [SceneData] private Ease _ease = Ease.OutQuad;

    protected override void Start() => _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);

    protected override void OnDestroy()
    {
        if (_lightingFactor is not null) _tweens.Kill(_lightingFactor);
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        if (e.type != LevelState.State.BallEntry || _lightingFactor is not { } factor) return;
        LightUp(factor);
    }

    // Apart from the handler, so the other states, which come every pass of the replay, make no closure.
    private void LightUp(LightingFactor factor)
    {
        _tweens.Kill(factor);
        _tweens.To(() => factor.lightIntensityFactor, v => factor.lightIntensityFactor = v, 1f, _duration).SetEase(_ease).SetTarget(factor);
    }
}
