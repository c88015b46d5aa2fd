using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Game.Level;
using Game.Session;

namespace Game.Booster;

/// <summary>
/// A volume of the course that acts on the running ball: it notices the ball's colliding node entering and leaving
/// it, and holds the speed and direction rules its subclasses apply. It acts only during a live run (the level in
/// <see cref="LevelState.State.BallMoving"/>, or no level at all); in replays the recorder moves the ball.
/// </summary>
public abstract class BaseBoosterOrConstraint : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public enum SpeedTransformation
    {
        DontChange = 0,
        Add = 1,
        Multiply = 2,
        Replace = 3,
        Subtract = 4,
    }

    /// <summary>The tag of the ball's colliding child, a direct child of the node with the ball's body.</summary>
    public const string BallCollisionTag = "BallCollision";

    // A direction this short or shorter has no heading.
    private const float MinimumDirectionLength = 1e-5f;

    /// <summary>The volume acts once, then switches itself off (how depends on the kind of volume).</summary>
    [SceneData] public bool runOnlyOnce = true;

    [SceneData] public SpeedTransformation speedTransformation = SpeedTransformation.DontChange;

    /// <summary>The direction redirecting volumes give the ball, in the volume's local space.</summary>
    [SceneData] public Vector3 newDirection = Vector3.Zero;

    /// <summary>The operand of <see cref="speedTransformation"/>: world units per second, or a factor for Multiply.</summary>
    [SceneData] public float speed { get; set; } = 1f;

    /// <summary>Redirecting volumes also stop the ball's spin.</summary>
    [SceneData] public bool clearRotation = false;

    [Inject(optional = true)] protected LevelState? levelState = null;
    [Inject(optional = true)] protected PlayPauseService? pauseService = null;
    [Inject] protected SignalBus signalBus = null!;

    // How many of this volume's colliders each ball collider overlaps: a volume made of several colliders is entered
    // when the first is and left when the last is.
    // made with the booster: the first touch of a run then makes nothing
    private readonly Dictionary<Collider, int> _overlaps = new(2);

    // The signals this volume fires, one of each kind, each with its replayed copy: a signal carries nothing that
    // changes from one firing to the next, so one serves them all (and the recorder keeps them by reference,
    // read-only). Indexed by type, then sub-type.
    private static readonly int SubTypeCount = Enum.GetValues<BoosterReactEvent.SubType>().Length;
    private readonly BoosterReactEvent?[] _signals = new BoosterReactEvent?[Enum.GetValues<BoosterReactEvent.Type>().Length * SubTypeCount];

    /// <summary>The ball is inside the volume.</summary>
    public bool active { get; protected set; }

    /// <summary>The ball's body while it is inside.</summary>
    public Rigidbody? currentBallBody { get; protected set; }

    /// <summary><see cref="newDirection"/> turned by the volume's world rotation.</summary>
    public Vector3 relativeDirection => Vector3.Transform(newDirection, node.rotation);

    /// <summary><see cref="relativeDirection"/> of length 1, or zero when it has no heading.</summary>
    public Vector3 normalizedRelativeDirection => Normalized(relativeDirection);

    /// <summary>A level is present and its ball is not running live: the volume leaves the ball alone.</summary>
    public bool isReplaying => levelState is not null && levelState.currentState != LevelState.State.BallMoving;

    /// <summary>
    /// This volume's signal of the given kind, made on first use and kept with its replayed copy: a subclass asks
    /// for its signals when it starts, so no firing of a run makes one.
    /// </summary>
    protected BoosterReactEvent KeptSignal(BoosterReactEvent.Type type, BoosterReactEvent.SubType subType, bool isReplay)
    {
        int index = (int)type * SubTypeCount + (int)subType;
        // a kind outside the enumerations (level data) is not kept
        if ((uint)subType >= (uint)SubTypeCount || (uint)index >= (uint)_signals.Length) return new BoosterReactEvent(this, type, subType, isReplay);
        var signal = _signals[index];
        if (signal is null)
        {
            signal = _signals[index] = new BoosterReactEvent(this, type, subType, isReplay: false);
            // its replayed copy now too, so the first pass of the replay makes none
            signal.AsReplay();
        }
        return isReplay ? signal.AsReplay() : signal;
    }

    /// <summary>The ball enters the volume.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!IsBallCollision(other) || !FirstColliderEntered(other) || isReplaying) return;
        var body = other.node.parent?.GetComponent<Rigidbody>();
        if (body is null) return;
        currentBallBody = body;
        active = true;
        AfterTriggerEnter();
    }

    /// <summary>The ball leaves the volume.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!IsBallCollision(other) || !LastColliderLeft(other) || isReplaying) return;
        // A ball that was already inside when the run began was never taken in: nothing to let go of.
        if (!active) return;
        active = false;
        AfterTriggerExit();
        currentBallBody = null;
    }

    protected virtual void AfterTriggerExit()
    {
    }

    protected virtual void AfterTriggerEnter()
    {
    }

    /// <summary>The collider is the ball's colliding node.</summary>
    public static bool IsBallCollision(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return other.node.CompareTag(BallCollisionTag);
    }

    /// <summary>
    /// Redirects the ball along <see cref="normalizedRelativeDirection"/> at the speed the transformation makes of its
    /// present one; its spin stops too with <see cref="clearRotation"/>.
    /// </summary>
    public void ChangeBallDirection()
    {
        if (currentBallBody is not { } body) return;
        float magnitude = body.velocity.Length();
        body.velocity = normalizedRelativeDirection * CalculateSpeed(speedTransformation, magnitude, speed);
        if (clearRotation) body.angularVelocity = Vector3.Zero;
    }

    /// <summary>The new speed; not clamped, so a Subtract below zero sends the ball back.</summary>
    public static float CalculateSpeed(SpeedTransformation speedTransformation, float currentVelocityMagnitude, float speed) => speedTransformation switch
    {
        SpeedTransformation.Add => currentVelocityMagnitude + speed,
        SpeedTransformation.Multiply => currentVelocityMagnitude * speed,
        SpeedTransformation.Replace => speed,
        SpeedTransformation.Subtract => currentVelocityMagnitude - speed,
        _ => currentVelocityMagnitude,
    };

    /// <summary>The vector scaled to length 1, or zero when it is 1e-5 long or shorter.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length <= MinimumDirectionLength ? Vector3.Zero : v / length;
    }

    /// <summary>
    /// Counts the collider in; true when it had touched none of this volume's colliders before (for subclasses that
    /// handle entries themselves).
    /// </summary>
    protected bool FirstColliderEntered(Collider other)
    {
        _overlaps.TryGetValue(other, out int count);
        _overlaps[other] = count + 1;
        return count == 0;
    }

    /// <summary>Counts the collider out; true when it now touches none of this volume's colliders.</summary>
    protected bool LastColliderLeft(Collider other)
    {
        if (!_overlaps.TryGetValue(other, out int count)) return false;
        if (count > 1)
        {
            _overlaps[other] = count - 1;
            return false;
        }
        _overlaps.Remove(other);
        return true;
    }

    // The physics world forgets the overlaps of a volume taken out of it, without exits: so does the count.
    protected override void OnDisable() => _overlaps.Clear();
}
