using Engine;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Level;

/// <summary>A hint written in the level: it fades in slowly from the level's start and fades out once the ball moves.</summary>
public sealed class TutoText : Component
{
    [Inject] private TweenManager _tweens = null!;

    [SceneData] private float _inDuration = 15f;
    [SceneData] private float _inDelay = 5f;
    [SceneData] private Ease _ease = Ease.InOutQuad;
    [SceneData] private float _outDuration = 2f;
    [SceneData] private float _outDelay = 0.3f;
    [SceneData] private Color _showColor = new(1, 1, 1, 1);
    [SceneData] private Color _hideColor = new(0, 0, 0, 0);
    [SceneData] private WorldText? _target = null;
    [Inject] private SignalBus _signalBus = null!;

    protected override void Start()
    {
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
        if (_target is null) return;
        // A text coloured by the theme keeps its theme's colour: only its opacity comes and goes.
        if (_target.paletteColor.Length > 0)
        {
            _showColor = _target.color.WithAlpha(_showColor.a);
            _hideColor = _target.color.WithAlpha(_hideColor.a);
        }
        FadeTo(_target, _showColor, _inDuration, _inDelay);
    }

    // a reload can cut a fade short: it ends with the text
    protected override void OnDestroy()
    {
        if (_target is not null) _tweens.Kill(_target);
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        if (e.type != LevelState.State.BallMoving || _target is not { } target) return;
        _tweens.Kill(target);
        FadeTo(target, _hideColor, _outDuration, _outDelay);
    }

    private void FadeTo(WorldText target, Color color, float duration, float delay) =>
        _tweens.To(() => target.color, c => target.color = c, color, duration).SetDelay(delay).SetEase(_ease).SetTarget(target);
}
