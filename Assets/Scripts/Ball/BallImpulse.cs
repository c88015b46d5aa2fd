using System.Numerics;
using Engine.Composition;
using Engine.Input;
using Engine.Interaction;
using Engine.Physics;
using Engine.Scenes;
using Game.Level;
using Game.Player;

namespace Game.Ball;

/// <summary>
/// The ball's launcher: a tap on the waiting ball, the Space key or the throw button sends it off at
/// <see cref="speed"/> along its direction. A ball pushed off its start point by the course starts the run too.
/// </summary>
public sealed class BallImpulse : Component, IClickFxTarget, IClickFxTargetCancellable, IPointerClickHandler
{
    [Inject] private InputState _input = null!;

    // Squared distance from the start position beyond which the waiting ball counts as moved.
    private const float _positionMinDiff = 1e-6f;

    [SceneData] private Vector3 _direction = new(1, 0, 0);
    [Inject(optional = true)] private DetectClickFx? _detectClick = null;
    private bool _hasLevelState;
    [Inject(optional = true)] private LevelState? _levelState = null;
    private Rigidbody? _rigidbody;
    [Inject(optional = true)] private SignalBus? _signalBus = null;
    private Vector3 _startPosition;

    /// <summary>Launch speed, world units per second.</summary>
    [SceneData] public float speed { get; set; } = 1f;

    /// <summary>Raised on every launch (the bot recorder listens).</summary>
    public event EventHandler? triggered;

    private Rigidbody body => _rigidbody ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The ball " + node.name + " has no rigid body");

    public bool CanInteract() => !_hasLevelState || _levelState!.currentState == LevelState.State.UserPlaying;

    public bool CancelClick() => _hasLevelState && (_levelState!.playerHasWon || _levelState.currentState == LevelState.State.BallMoving);

    /// <summary>A tap on the ball, whatever the button; taken when it launches the ball.</summary>
    public bool OnPointerClick(PointerClick click)
    {
        bool launches = CanLaunch();
        UserThrowBall(true);
        return launches;
    }

    private bool CanLaunch() => !_hasLevelState || _levelState!.currentState == LevelState.State.UserPlaying;

    /// <summary>Launches the waiting ball; <paramref name="isClick"/> when the ball itself was tapped.</summary>
    public void UserThrowBall(bool isClick)
    {
        if (!CanLaunch()) return;
        if (isClick) DetectClickFx.ClickIsSuccess();
        else _detectClick?.SimulateClickOn(node.position, true, true, ClickFx.HitMode.HitInteractive);
        triggered?.Invoke(this, EventArgs.Empty);
        if (_hasLevelState) _levelState!.PlayerThrowBall();
        DoImpulse();
    }

    protected override void Start()
    {
        _hasLevelState = _levelState is not null;
        if (_signalBus is null) return;
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
    }

    protected override void Update()
    {
        if (_input.GetKeyUp(Key.Space)) UserThrowBall(false);
        // Pushed off its start point by the course: the run starts as if launched, without an impulse.
        if (_hasLevelState && _levelState!.currentState == LevelState.State.UserPlaying
            && Vector3.DistanceSquared(node.position, _startPosition) > _positionMinDiff)
            _levelState.PlayerThrowBall();
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        if (e.type == LevelState.State.UserPlaying && e.sender == _levelState) _startPosition = node.position;
    }

    // An instant velocity in world space, whatever the ball's orientation.
    private void DoImpulse() => body.velocity = speed * _direction;
}
