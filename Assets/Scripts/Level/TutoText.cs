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

    private float _inDuration = 15f;
    private float _inDelay = 5f;
    private Ease _ease = Ease.InOutQuad;
    private float _outDuration = 2f;
    private float _outDelay = 0.3f;
    private Color _showColor = new(1, 1, 1, 1);
    private Color _hideColor = new(0, 0, 0, 0);
    [SceneData] private WorldText? _target = null;
    [Inject] private SignalBus _signalBus = null!;

    protected override void Start()
    {
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
        if (_target is null) return;
        FadeTo(_target, _showColor, _inDuration, _inDelay);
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
