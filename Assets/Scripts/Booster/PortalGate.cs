using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Game.Ball;
using Game.Level;
using Game.Puzzle;
using Game.Session;

namespace Game.Booster;

/// <summary>
/// One gate of a portal. The running ball that enters it vanishes and, after the gate's delay on the game's own
/// clock, comes out of the gate named as its exit, at that gate's spawn point, thrown along that gate's direction
/// with that gate's speed rule. Two gates that name each other make a two-way pair.
/// </summary>
public sealed class PortalGate : BaseBoosterOrConstraint
{
    [SceneData] private PortalGate? _exit = null;
    [SceneData] private Node? _spawn = null;
    [SceneData] private float _teleportingDelay = 0.3f;
    [SceneData] private float _teleportingOutCooldown = 0.2f;
    private bool _isTeleportingIn;
    private bool _isTeleportingOut;
    [Inject] private PlayPauseService _playPauseService = null!;

    /// <summary>Where a ball entering this gate comes out; none makes the gate inert.</summary>
    public PortalGate? exit => _exit;

    /// <summary>How long a ball entering this gate stays hidden, and how long its trail flies.</summary>
    public float teleportingDelay => _teleportingDelay;

    /// <summary>A ball went in here and has not left the volume yet.</summary>
    public bool isTeleportingIn => _isTeleportingIn;

    /// <summary>A ball is being carried out of this gate, or has just come out of it.</summary>
    public bool isTeleportingOut => _isTeleportingOut;

    // The gate's two signals are made with it, so no teleportation of a run makes one.
    protected override void Start()
    {
        KeptSignal(BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.StartTeleportation, isReplay: false);
        KeptSignal(BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.EndTeleportation, isReplay: false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!FirstColliderEntered(other)) return;
        if (_isTeleportingIn || _isTeleportingOut) return;
        if (isReplaying || !Trigger.IsBall(other.node) || _exit is null) return;
        _isTeleportingIn = true;
        signalBus.Fire(KeptSignal(BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.StartTeleportation, isReplaying));
        _exit.TeleportBall(other.node, _teleportingDelay).Forget(log);
    }

    public override void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!LastColliderLeft(other)) return;
        if (!isReplaying && Trigger.IsBall(other.node)) _isTeleportingIn = false;
    }

    // Run by the exit gate. From its start to the end of the cooldown this gate ignores the ball, so a ball that comes
    // out inside this gate's own volume is not sent back at once.
    private async Task TeleportBall(Node ballCollider, float enterGateTeleportingDelay)
    {
        _isTeleportingOut = true;
        var ball = ballCollider.GetComponentInParent<BallState>(includeInactive: true)
            ?? throw new InvalidOperationException("The portal gate " + node.GetPath() + " was entered by " + ballCollider.GetPath() + ", which is not part of a ball");
        currentBallBody = ball.GetComponent<Rigidbody>();
        ball.Hide();
        await _playPauseService.Delay(enterGateTeleportingDelay, destroyCancellationToken);
        signalBus.Fire(KeptSignal(BoosterReactEvent.Type.PortalGate, BoosterReactEvent.SubType.EndTeleportation, isReplaying));
        ball.Show();
        var spawn = _spawn ?? throw new InvalidOperationException("The portal gate " + node.GetPath() + " has no spawn point");
        // The ball rests on the spawn point as the point is turned.
        ball.node.position = spawn.position + Vector3.Transform(ball.halfHeightOffset, spawn.rotation);
        ChangeBallDirection();
        await _playPauseService.Delay(_teleportingOutCooldown, destroyCancellationToken);
        _isTeleportingOut = false;
    }
}
