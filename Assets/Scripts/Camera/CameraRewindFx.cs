using Engine;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Recorder;
using Kestrelworks.Animation;

namespace Game.Camera;

/// <summary>
/// Blends its volume in while the replay runs fast or backwards, the more the faster: forward at 1, 2, 3 gives
/// 0, 1/2, 1; backwards at 1, 2, 3 gives 1/3, 2/3, 1; a paused replay gives 0.
/// </summary>
public sealed class CameraRewindFx : Component
{
    [Inject] private TweenManager _tweens = null!;

    private const float MaxSpeed = 3f;

    [SceneData] private float _animationDuration = 0.3f;
    [SceneData] private Ease _ease = Ease.OutCubic;
    [SceneData] private PostProcessVolume? _volume = null;
    private float _currentWeight;
    [Inject] private SignalBus _signalBus = null!;

    /// <summary>The weight last asked for.</summary>
    public float currentWeight => _currentWeight;

    protected override void Start()
    {
        if (_volume is null) log.Error("CameraRewindFx on " + node.GetPath() + " has no volume to blend");
        _signalBus.Subscribe<GameRecorderServiceEvent>(OnGameRecorderServiceEvent, destroyCancellationToken);
    }

    protected override void OnDestroy()
    {
        if (_volume is not null) _tweens.Kill(_volume);
    }

    /// <summary>The weight for a playback speed and direction.</summary>
    public static float TargetWeight(float speed, int direction)
    {
        float rest = direction == 1 ? 1f : 0f;
        if (speed <= rest) return 0f;
        return Math.Clamp((speed - rest) / (MaxSpeed - rest), 0f, 1f);
    }

    private void OnGameRecorderServiceEvent(GameRecorderServiceEvent e)
    {
        if (e.type == GameRecorderServiceEvent.Type.SpeedChange) UpdateWeight(TargetWeight(e.speed, e.direction));
    }

    private void UpdateWeight(float targetWeight)
    {
        if (MathUtil.Approximately(targetWeight, _currentWeight) || _volume is not { } volume) return;
        _currentWeight = targetWeight;
        _tweens.Kill(volume);
        _tweens.TweenWeight(volume, targetWeight, _animationDuration).SetEase(_ease);
    }
}
