using System.Numerics;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Splines;
using Engine.Tasks;
using Engine.Tweening;
using Game.Session;
using Kestrelworks.Common;

namespace Game.Booster;

/// <summary>
/// The glow that flies from a portal's entry to its exit while the ball is carried: particles on a node that rides
/// a curve and spins about its vertical axis. It waits on the game's own clock, so a pause holds it in mid-flight.
/// </summary>
public sealed class PortalTrailFx : Component
{
    /// <summary>Makes one trail from the level's trail template, for each gate effect that asks.</summary>
    public sealed class Factory(IFactory<PortalTrailFx> templates) : IFactory<PortalTrailFx>
    {
        public PortalTrailFx Create() => templates.Create();
    }

    private static readonly Vector3 FullTurn = new(0, 360, 0);

    [Inject] private FrameTasks _tasks = null!;
    [Inject] private TweenManager _tweens = null!;

    [SceneData] private float _oneRotationDuration = 1f;
    [SceneData] private Ease _easeRotation = Ease.InQuad;
    [SceneData] private float _delayBeforeStop = 0.3f;
    private bool _animationInProgress;
    private ParticleSystem? _particleSystem;
    [Inject] private PlayPauseService _playPauseService = null!;
    [Inject] private SignalBus _signalBus = null!;
    private SplineFollower? _trailSplineAnimate;

    // A trail started again before the last one ended: only the latest one stops it.
    private int _playCount;

    public bool animationInProgress => _animationInProgress;

    private ParticleSystem particleSystem =>
        this.InitComponentPropertyFromChildren(ref _particleSystem, includeInactive: false)
        ?? throw new InvalidOperationException("The portal trail " + node.GetPath() + " has no particle system");

    private SplineFollower trailSplineAnimate =>
        this.InitComponentProperty(ref _trailSplineAnimate)
        ?? throw new InvalidOperationException("The portal trail " + node.GetPath() + " has no spline follower");

    protected override void Awake()
    {
        StopParticleSystem();
        trailSplineAnimate.enabled = false;
    }

    protected override void Start() => _signalBus.Subscribe<PauseGameEvent>(OnPauseGameEvent, destroyCancellationToken);

    /// <summary>Flies along the curve from <paramref name="startPosition"/> in <paramref name="duration"/> seconds, then lingers a moment.</summary>
    public void Play(SplineContainer splineContainer, float duration, Vector3 startPosition)
    {
        ArgumentNullException.ThrowIfNull(splineContainer);
        Setup(splineContainer, duration, startPosition);
        int play = ++_playCount;
        StartTrailAnimation(duration, play).Forget(log);
        StartRotateAnimation(duration, play).Forget(log);
    }

    private void Setup(SplineContainer splineContainer, float duration, Vector3 startPosition)
    {
        node.position = startPosition;
        var follower = trailSplineAnimate;
        follower.container = splineContainer;
        follower.duration = duration;
        follower.loopMode = SplineLoopMode.Once;
    }

    private async Task StartTrailAnimation(float duration, int play)
    {
        var token = destroyCancellationToken;
        var follower = trailSplineAnimate;
        var particles = particleSystem;
        follower.enabled = true;
        particles.node.SetActive(true);
        await _tasks.NextFrame(token);
        particles.Play();
        follower.Restart(autoplay: true);
        _animationInProgress = true;
        await _playPauseService.Delay(_delayBeforeStop + duration, token);
        if (play != _playCount) return;
        _animationInProgress = false;
        StopParticleSystem();
    }

    private async Task StartRotateAnimation(float duration, int play)
    {
        var spinner = particleSystem.node;
        _ = _tweens.RotateBy(() => spinner.localRotation, r => spinner.localRotation = r, FullTurn, _oneRotationDuration)
            .SetEase(_easeRotation)
            .SetLoops(-1, LoopType.Incremental)
            .SetTarget(spinner);
        await _playPauseService.Delay(duration, destroyCancellationToken);
        if (play == _playCount) _tweens.Kill(spinner);
    }

    private void StopParticleSystem()
    {
        var particles = particleSystem;
        particles.Pause();
        particles.node.SetActive(false);
    }

    private void OnPauseGameEvent(PauseGameEvent e)
    {
        if (!_animationInProgress) return;
        var spinner = particleSystem.node;
        if (e.type == PauseGameEvent.Type.StartPause)
        {
            _tweens.Pause(spinner);
            trailSplineAnimate.Pause();
        }
        else
        {
            _tweens.Play(spinner);
            trailSplineAnimate.Play();
        }
    }
}
