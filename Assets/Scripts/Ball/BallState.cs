using System.Runtime.CompilerServices;
using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Game.Installers;
using Game.Level;
using Game.Recorder;

namespace Game.Ball;

/// <summary>
/// How the ball is placed, rolled onto and off the course, stopped, restarted, hidden and made to fail. The level
/// state drives it; portals hide and show it.
/// </summary>
public sealed class BallState : Component
{
    [Inject] private FrameTasks _tasks = null!;
    [Inject] private TweenManager _tweens = null!;

    private static readonly Vector3 StopAllPosition = new(0, 1000, 0);
    private static readonly Vector3 FailPosition = new(0, 10000, 0);

    private Vector3 _rotateAnimation = new(0, 0, 360);
    [SceneData] private Collider? _colliderForSize = null;
    private BallImpulse? _ballImpulse;
    private CollisionDetectionMode _collisionDetectionMode;
    private DetectBallFail? _detectBallFail;
    [Inject(optional = true)] private GameRecorderService? _gameRecorderService = null;
    private Vector3 _hidePosition;
    private bool _isHidden;
    private bool _isInitialized;
    [Inject] private LevelState _levelState = null!;
    private MeshRenderer? _meshRenderer;
    private Rigidbody? _rigidbody;
    // Optional: a level without these tags still composes (with a warning); the ball then goes to the origin.
    [Inject(optional = true, id = LevelInstaller.SpawnId)] private Node? _spawn = null;
    [Inject(optional = true, id = LevelInstaller.StartPointId)] private Node? _startPoint = null;
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Tweener<Vector3>? _entryMove;
    private Tweener<float>? _entryRoll;
    private Func<float>? _getRolled;
    private Action<float>? _roll;
    private Vector3 _rollAxis = Vector3.UnitY;
    private float _rolled;

    /// <summary>Height of the ball's collider in the world.</summary>
    public float height => _colliderForSize is { } collider ? collider.bounds.extents.Y * 2f : 0f;

    /// <summary>From the ball's centre down to its lowest point.</summary>
    public Vector3 halfHeightOffset => new(0, height * 0.5f, 0);

    public Vector3 spawnPosition => (_spawn?.position ?? Vector3.Zero) + halfHeightOffset;

    public Vector3 startPosition => (_startPoint?.position ?? Vector3.Zero) + halfHeightOffset;

    public bool isHidden => _isHidden;

    private Rigidbody body => _rigidbody ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The ball " + node.name + " has no rigid body");

    private BallImpulse? ballImpulse => _ballImpulse ??= GetComponent<BallImpulse>();

    private DetectBallFail? detectBallFail => _detectBallFail ??= GetComponent<DetectBallFail>();

    private MeshRenderer? meshRenderer => _meshRenderer ??= node.GetComponentInChildren<MeshRenderer>();

    /// <summary>Places the ball on its spawn point the first time (and shows it); afterwards, resets it there.</summary>
    // The ball's steps run on every pass of the replay: their state is pooled.
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    public async ValueTask Init(CancellationToken cancellationToken)
    {
        if (!_isInitialized)
        {
            node.position = spawnPosition;
            node.SetActive(true);
            _isInitialized = true;
            return;
        }
        await ResetToStart(cancellationToken);
    }

    /// <summary>Stops the ball's physics and puts it, motionless, on its spawn point.</summary>
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    public async ValueTask ResetToStart(CancellationToken cancellationToken)
    {
        await StopPhysics(cancellationToken);
        node.position = spawnPosition;
        node.localRotation = Quaternion.Identity;
    }

    /// <summary>Takes the ball off the course, far above it, and stops its physics.</summary>
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    public async ValueTask StopAll(CancellationToken cancellationToken)
    {
        node.position = StopAllPosition;
        await StopPhysics(cancellationToken);
    }

    /// <summary>Makes the ball a live body again, with the detection mode it had before it was stopped.</summary>
    public void StartPhysics()
    {
        var rb = body;
        rb.isKinematic = false;
        rb.collisionDetectionMode = _collisionDetectionMode;
        rb.WakeUp();
    }

    /// <summary>Rolls in from the spawn point onto the start point before the first play.</summary>
    public ValueTask AnimateFirstEntry(float animationDuration, CancellationToken cancellationToken) =>
        InternalAnimateEntry(animationDuration, Ease.OutCubic, startPosition, cancellationToken, 1f);

    /// <summary>Rolls in at the launch speed (sped up with the replay) before a replay.</summary>
    public ValueTask AnimateEntry(CancellationToken cancellationToken) =>
        InternalAnimateEntry(GetAnimationDurationForBallSpeed(), Ease.Linear, startPosition, cancellationToken, 1f);

    /// <summary>Rolls back from the start point to the spawn point after a rewind.</summary>
    public ValueTask AnimateExit(CancellationToken cancellationToken) =>
        InternalAnimateEntry(GetAnimationDurationForBallSpeed(), Ease.Linear, spawnPosition, cancellationToken, -1f);

    /// <summary>
    /// Ends the run as failed: a reload, or the replay cycle again once the level is won. The ball leaves the course
    /// when <paramref name="resetPosition"/> is set, else it stays where it stopped.
    /// </summary>
    public void Fail(bool resetPosition)
    {
        if (_levelState.playerHasWon) _levelState.BallReachTheEndAndForget();
        else _levelState.ResetLevel(LevelState.ResetLevelReason.BallFail).Forget(log);
        if (resetPosition) node.position = FailPosition;
        StopPhysics(destroyCancellationToken).Forget(log);
    }

    /// <summary>The ball vanishes where it is and is held there (a portal carries it).</summary>
    public void Hide()
    {
        _isHidden = true;
        _hidePosition = node.position;
        if (meshRenderer is { } renderer) renderer.enabled = false;
        if (detectBallFail is { } detector) detector.enabled = false;
    }

    public void Show()
    {
        _isHidden = false;
        if (meshRenderer is { } renderer) renderer.enabled = true;
        if (detectBallFail is { } detector) detector.enabled = true;
    }

    // The body keeps its velocity while hidden, but is put back each step.
    protected override void FixedUpdate()
    {
        if (_isHidden) node.position = _hidePosition;
    }

    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private async ValueTask StopPhysics(CancellationToken cancellationToken)
    {
        var rb = body;
        rb.isKinematic = true;
        await _tasks.NextFrame(cancellationToken);
        _collisionDetectionMode = rb.collisionDetectionMode;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        rb.Sleep();
        await _tasks.NextFrame(cancellationToken);
    }

    private float GetAnimationDurationForBallSpeed()
    {
        float speed = ballImpulse?.speed ?? 1f;
        return Vector3.Distance(startPosition, spawnPosition) / speed / GetReplayTimeScale();
    }

    private float GetReplayTimeScale() => _gameRecorderService?.speedIgnorePause ?? 1f;

    // The entry's two tweens are kept and started over: every pass of the replay rolls the ball in again.
    // The roll comes after the move in the tweens' order, so its completion is the entry's, as a sequence's was.
    private ValueTask InternalAnimateEntry(float animationDuration, Ease ease, Vector3 targetPosition, CancellationToken cancellationToken, float rotationDirection)
    {
        var rotation = _rotateAnimation * rotationDirection;
        float angle = rotation.Length();
        // Only a finished entry is started over. One begun over another still running stops that one (its await
        // ends cancelled): the two would move the same ball, and share its roll.
        var move = _entryMove;
        var roll = _entryRoll;
        bool again = move is { isActive: true, isComplete: true } && roll is { isActive: true, isComplete: true }
            && move.RestartTowards(targetPosition, animationDuration) && roll.RestartTowards(angle, animationDuration);
        if (!again || move is null || roll is null)
        {
            move?.Kill();
            roll?.Kill();
            var tweens = _tweens;
            _entryMove = move = tweens.To(_getPosition ??= () => node.position, _setPosition ??= p => node.position = p, targetPosition, animationDuration)
                .SetTarget(node).SetAutoKill(false);
            _entryRoll = roll = tweens.To(_getRolled ??= () => _rolled, _roll ??= Roll, angle, animationDuration).SetTarget(node).SetAutoKill(false);
        }
        _rollAxis = angle > 0f ? rotation / angle : Vector3.UnitY;
        _rolled = 0f;
        move.SetEase(ease);
        roll.SetEase(ease);
        return roll.WhenComplete(cancellationToken);
    }

    // Turns the ball by the degrees rolled since the last update, about its own axes: any number of turns.
    private void Roll(float degrees)
    {
        float step = degrees - _rolled;
        _rolled = degrees;
        if (step != 0f) node.localRotation = Quaternion.Normalize(node.localRotation * Quaternion.CreateFromAxisAngle(_rollAxis, step * (MathF.PI / 180f)));
    }
}
