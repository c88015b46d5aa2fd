using System.Numerics;
using Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Dynamic bodies move under gravity, forces and contacts and write their pose to the node after each
/// physics step; kinematic bodies follow their node, or <see cref="MovePosition"/> and <see cref="MoveRotation"/>,
/// which move them during the step so that contacts respond. The colliders of the node and its descendants form its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private CollisionDetectionMode _collisionDetectionMode = CollisionDetectionMode.Discrete;
    private RigidbodyConstraints _constraints = RigidbodyConstraints.None;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [SceneData] public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass is a positive number");
            _mass = value;
            world?.UpdateMass(this);
        }
    }

    /// <summary>Kinematic bodies are moved by their node or by moves, never by forces or contacts.</summary>
    [SceneData] public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is null) return;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            hasMovePosition = hasMoveRotation = false;
            ClearForces();
            if (!value) body.SetActivationState(true);
        }
    }

    [SceneData] public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    [SceneData] public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    [SceneData] public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Axes along and about which the body may not move (world axes).</summary>
    [SceneData] public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null) body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>World velocity in units per second (zero while a dynamic body sleeps).</summary>
    public Vector3 velocity
    {
        get => body is null ? _velocity : Resting ? Vector3.Zero : body.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (body is null || _isKinematic) return;
            body.Velocity = value.ToJ();
            // Woken even when awake: a body that has rested long enough may be put to sleep at the start of the
            // next step, and the world keeps it moving only when it knows it was set moving.
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second (zero while a dynamic body sleeps).</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? _angularVelocity : Resting ? Vector3.Zero : body.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (body is null || _isKinematic) return;
            body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    private bool Resting => !_isKinematic && activationRequest <= 0 && !body!.IsActive;

    /// <summary>The body's world position; setting it moves the body and its node at once (a teleport, not a move).</summary>
    public Vector3 position
    {
        get => body is null ? node.position : body.Position.ToNumerics();
        set
        {
            node.position = value;
            if (body is null) return;
            body.Position = value.ToJ();
            syncedVersion = node.transformVersion;
        }
    }

    public Quaternion rotation
    {
        get => body is null ? node.rotation : body.Orientation.ToNumerics();
        set
        {
            node.rotation = value;
            if (body is null) return;
            body.Orientation = Quaternion.Normalize(value).ToJ();
            syncedVersion = node.transformVersion;
        }
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="target"/> during the next physics step, pushing what it meets;
    /// a dynamic body is put there at the next step.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        movePosition = target;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelerationSum += force; break;
            case ForceMode.Impulse: impulseSum += force; break;
            default: velocityChangeSum += force; break;
        }
        hasForces = true;
    }

    /// <summary>A force at a world point: it also turns the body about its origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: angularAccelerationSum += torque; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            default: angularVelocityChangeSum += torque; break;
        }
        hasForces = true;
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    public void Sleep()
    {
        activationRequest = -1;
        body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        activationRequest = 1;
        body?.SetActivationState(true);
    }

    /// <summary>A sleeping body is not simulated until something touches, moves or wakes it.</summary>
    public bool IsSleeping() => body is null || activationRequest switch
    {
        -1 => true,
        1 => false,
        _ => !body.IsActive,
    };

    protected internal override void OnEnable()
    {
        world = services.TryGet<PhysicsModule>()?.world;
        world?.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        if (body is not null)
        {
            _velocity = body.Velocity.ToNumerics();
            _angularVelocity = body.AngularVelocity.ToNumerics();
        }
        world?.RemoveRigidbody(this);
        world = null;
    }

    // ---- physics world state ----

    internal PhysicsWorld? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = new(2);
    internal int syncedVersion;
    internal bool hasMovePosition;
    internal bool hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool hasForces;
    internal Vector3 forceSum, accelerationSum, impulseSum, velocityChangeSum;
    internal Vector3 torqueSum, angularAccelerationSum, angularImpulseSum, angularVelocityChangeSum;
    internal int activationRequest;

    // What the last prepared step does, for the write-back.
    internal bool stepMoves;
    internal bool stepTeleported;
    internal bool stepHasPosition;
    internal bool stepHasRotation;
    internal Vector3 stepPosition;
    internal Quaternion stepRotation;
    internal Vector3 preStepVelocity;
    internal bool stepWokenAwake;

    internal void ClearForces()
    {
        hasForces = false;
        forceSum = accelerationSum = impulseSum = velocityChangeSum = Vector3.Zero;
        torqueSum = angularAccelerationSum = angularImpulseSum = angularVelocityChangeSum = Vector3.Zero;
    }

    /// <summary>Pushes every setting into a body just made for this component.</summary>
    internal void ApplySettings(JBody target, float fixedStep)
    {
        target.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        target.AffectedByGravity = _useGravity;
        target.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        target.AllowedMotion = ToMotionAxes(_constraints);
        target.Damping = (ToDamping(_drag, fixedStep), ToDamping(_angularDrag, fixedStep));
        if (!_isKinematic)
        {
            target.Velocity = _velocity.ToJ();
            target.AngularVelocity = _angularVelocity.ToJ();
        }
        if (activationRequest != 0) target.SetActivationState(activationRequest > 0);
    }

    private void ApplyDamping()
    {
        if (body is not null && world is not null)
            body.Damping = (ToDamping(_drag, world.fixedStep), ToDamping(_angularDrag, world.fixedStep));
    }

    internal void RefreshDamping(float fixedStep)
    {
        if (body is not null) body.Damping = (ToDamping(_drag, fixedStep), ToDamping(_angularDrag, fixedStep));
    }

    // The library damps by a fraction per step; drag divides the velocity by 1 + drag × step.
    private static float ToDamping(float drag, float step) => drag <= 0 ? 0f : MathF.Min(1f, drag * step / (1f + drag * step));

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
