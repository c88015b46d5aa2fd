using Engine.Audio;
using Engine.Audio.Components;
using Engine.Composition;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Game.Level;
using Game.Recorder;
using Kestrelworks.Common;

namespace Game.Ball;

/// <summary>
/// The ball's rolling sound: plays while the ball moves, stops while it rests, and passes its speed, normalised to
/// 0..1 by <c>_maxVelocity</c>, to the emitter's parameter. In a replay the ball's physics stands still, so the
/// speed is the one the ball's recorder restores.
/// </summary>
public sealed class BallSound : Component
{
    [Inject] private Time _time = null!;

    /// <summary>Speed, in world units per second, at which the parameter reaches 1 (level data).</summary>
    private float _maxVelocity = 4f;

    /// <summary>
    /// The name of the rolling sound's speed parameter in the audio project, used when the level data leaves
    /// <c>_speedNormalizedId</c> unset.
    /// </summary>
    public const string SpeedParameterName = "ballSpeed";

    /// <summary>The parameter that receives the normalised speed (level data).</summary>
    [SceneData] private ParameterId _speedNormalizedId = default;

    private bool _speedIdLookedUp;

    private float _currentRegisteredSpeed;
    [Inject] private GameRecorderService _gameRecorderService = null!;
    [Inject] private LevelState _levelState = null!;
    private Rigidbody? _rigidbody;
    private AudioEventEmitter? _eventEmitter;

    /// <summary>The ball's speed restored by the replay.</summary>
    public void RestoreSpeed(float speed) => _currentRegisteredSpeed = speed;

    /// <summary>The speed the sound follows now.</summary>
    public float speed => GetSpeed();

    // The sound changes slowly: every third frame is enough.
    protected override void FixedUpdate()
    {
        if (_time.frameCount % 3 != 0) return;
        float current = GetSpeed();
        StartOrStopIfBallIsRolling(current);
        float normalized = _maxVelocity == 0f || current / _maxVelocity < 0f ? 0f : MathF.Min(current / _maxVelocity, 1f);
        var emitter = Emitter();
        if (emitter is null) return;
        emitter.SetParameter(SpeedParameterId(emitter), normalized);
    }

    protected override void OnDisable() => StopEmitter();

    protected override void OnDestroy() => StopEmitter();

    private float GetSpeed() => _levelState.currentState switch
    {
        LevelState.State.Replay => _gameRecorderService.pause ? 0f : _currentRegisteredSpeed,
        LevelState.State.BallMoving => this.InitComponentProperty(ref _rigidbody)?.velocity.Length() ?? 0f,
        _ => 0f,
    };

    private void StartOrStopIfBallIsRolling(float current)
    {
        var emitter = Emitter();
        if (emitter is null) return;
        if (current < float.Epsilon)
        {
            if (emitter.IsPlaying()) emitter.Stop();
        }
        else if (!emitter.IsPlaying())
        {
            emitter.Play();
        }
    }

    private void StopEmitter()
    {
        var emitter = Emitter();
        if (emitter is not null && emitter.IsPlaying()) emitter.Stop();
    }

    private AudioEventEmitter? Emitter() => this.InitComponentProperty(ref _eventEmitter);

    // An unset id would leave the sound at its resting value: take the project's parameter by name, once the
    // emitter has looked its event up.
    private ParameterId SpeedParameterId(AudioEventEmitter emitter)
    {
        if (_speedNormalizedId.isValid || _speedIdLookedUp || !emitter.eventDescription.isValid) return _speedNormalizedId;
        _speedIdLookedUp = true;
        if (emitter.eventDescription.TryGetParameterDescriptionByName(SpeedParameterName, out var parameter)) _speedNormalizedId = parameter.id;
        return _speedNormalizedId;
    }
}
