using System.Numerics;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Kestrelworks.Animation;

namespace Kestrelworks.Camera;

/// <summary>
/// Kicks a post-processing volume's weight up and lets it spring back to the weight it had on the first frame.
/// A new punch during one starts again from that rest weight.
/// </summary>
public class CameraVolumePunchFx : Component
{
    [Inject] private TweenManager _tweens = null!;

    [SceneData] private PostProcessVolume? _volume = null;
    [SceneData] private float _animationDuration = 0.3f;
    [SceneData] private int _vibrato = 1;
    [SceneData] private float _maxWeight = 1f;
    [SceneData] private float _elasticity = 0f;
    private float _startWeight;
    // the punch, made with the component and started over by each play
    private Tweener<Vector3>? _punch;

    /// <summary>The weight the punches come back to.</summary>
    public float startWeight => _startWeight;

    public PostProcessVolume? volume => _volume;

    protected override void Start()
    {
        if (_volume is null)
        {
            log.Error(GetType().Name + " on " + node.GetPath() + " has no volume to punch");
            return;
        }
        _startWeight = _volume.weight;
        _punch = MakePunch(_volume)?.SetAutoKill(false).SetIdle();
    }

    protected override void OnDestroy()
    {
        if (_volume is not null) _tweens.Kill(_volume);
    }

    /// <summary>One punch of the volume's weight.</summary>
    public virtual void Play()
    {
        if (_volume is not { } volume) return;
        bool kept = _punch is { isActive: true };
        _tweens.Kill(volume, kept ? _punch : null);
        volume.weight = _startWeight;
        // from the rest weight each time, which is where it first started
        if (kept) _punch!.Restart();
        else _punch = MakePunch(volume)?.SetAutoKill(false);
    }

    private Tweener<Vector3>? MakePunch(PostProcessVolume volume) =>
        _tweens.TweenPunchWeight(volume, _maxWeight, _animationDuration, _vibrato, _elasticity);
}
