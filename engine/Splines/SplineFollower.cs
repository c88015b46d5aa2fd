using Engine.Scenes;

namespace Engine.Splines;

/// <summary>
/// Carries its node along a container's curve in <see cref="duration"/> seconds of scaled frame time, once or in a
/// loop, setting the node's world position (and its rotation, when aligned) each frame it plays. A disabled follower
/// keeps its place and its time and does not move.
/// </summary>
public sealed class SplineFollower : Component
{
    // Frame steps are floats: a duration reached within a microsecond per second counts as reached, so a run of
    // exactly duration × 60 virtual-clock frames ends on its last frame.
    private const double EndSlack = 1e-6;

    [SceneData] public SplineContainer? container;

    /// <summary>Seconds from the start of the curve to its end. Zero or less: the follower goes to the end and stops.</summary>
    [SceneData] public float duration = 1f;

    [SceneData] public SplineLoopMode loopMode = SplineLoopMode.Once;

    [SceneData] public SplineEasing easing = SplineEasing.Linear;

    /// <summary>Restart and play on the first frame; otherwise the first frame puts the node at the start and waits.</summary>
    [SceneData] public bool playOnStart = true;

    /// <summary>Also turn the node: forward along the curve, up towards the curve's up vector.</summary>
    [SceneData] public bool alignRotation;

    private double _elapsed;
    private bool _playing;
    private bool _completed;

    public bool isPlaying => _playing;

    /// <summary>A follower played once has reached the end; only <see cref="Restart"/> plays it again.</summary>
    public bool isCompleted => _completed;

    /// <summary>Seconds played since the start (of the current loop); setting it moves the node there at once.</summary>
    public float elapsedTime
    {
        get => (float)_elapsed;
        set
        {
            _completed = false;
            if (!HasDuration)
            {
                _elapsed = 0d;
                Complete();
            }
            else
            {
                _elapsed = Math.Clamp((double)value, 0d, duration);
                if (loopMode == SplineLoopMode.Once && _elapsed >= duration) Complete();
            }
            Apply();
        }
    }

    /// <summary>Progress from 0 at the start to 1 at the end, before easing; setting it moves the node there at once.</summary>
    public float normalizedTime
    {
        get => HasDuration ? (float)Math.Clamp(_elapsed / duration, 0d, 1d) : 1f;
        set => elapsedTime = (float)(Math.Clamp((double)value, 0d, 1d) * duration);
    }

    private bool HasDuration => duration > 0f && float.IsFinite(duration);

    /// <summary>Plays on from where the follower is. Does nothing once a follower played once has completed.</summary>
    public void Play()
    {
        if (!_completed) _playing = true;
    }

    /// <summary>Holds the node where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause() => _playing = false;

    /// <summary>Back to the curve's start (the node moves there at once), playing or waiting.</summary>
    public void Restart(bool autoplay = true)
    {
        _elapsed = 0d;
        _completed = false;
        _playing = autoplay;
        Apply();
    }

    protected internal override void Start() => Restart(playOnStart);

    protected internal override void Update()
    {
        if (!_playing) return;
        Advance(services.time.deltaTime);
        Apply();
    }

    private void Advance(float deltaTime)
    {
        if (!HasDuration)
        {
            Complete();
            return;
        }
        _elapsed += deltaTime;
        double end = duration;
        if (_elapsed < end * (1d - EndSlack)) return;
        if (loopMode == SplineLoopMode.Loop)
        {
            _elapsed -= end * Math.Floor(_elapsed / end + EndSlack);
            if (_elapsed < 0d) _elapsed = 0d;
        }
        else
        {
            _elapsed = end;
            Complete();
        }
    }

    private void Complete()
    {
        _completed = true;
        _playing = false;
    }

    private void Apply()
    {
        if (container is null || container.isDestroyed || container.spline.count == 0) return;
        container.Evaluate(SplineMath.Ease(easing, normalizedTime), out var position, out var tangent, out var up);
        if (alignRotation && tangent.LengthSquared() > 1e-12f) node.SetPositionAndRotation(position, SplineMath.LookRotation(tangent, up));
        else node.position = position;
    }
}
