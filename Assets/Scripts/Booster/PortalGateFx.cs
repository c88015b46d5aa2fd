using Engine;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Booster;

/// <summary>
/// A gate's effects: a burst on each start and end of a teleport through its gate (replayed ones included), and the
/// trail that flies to the exit when the ball goes in live. Its trail is made once, on the first frame, by the
/// level's trail factory.
/// </summary>
public sealed class PortalGateFx : Component
{
    [SceneData] private ParticleSystem? _burp = null;
    [SceneData] private SplineTrailFx? _splineTrailFx = null;
    [Inject] private SignalBus _signalBus = null!;
    [Inject(optional = true)] private PortalTrailFx.Factory? _trailFactory = null;
    [SceneData] private PortalTrailFx? _trailFx = null;

    /// <summary>This gate's trail, once made.</summary>
    public PortalTrailFx? trailFx => _trailFx;

    protected override void Start()
    {
        InstantiateTrailFx();
        _signalBus.Subscribe<BoosterReactEvent>(OnBoosterReactEvent, destroyCancellationToken);
    }

    private void InstantiateTrailFx()
    {
        if (_trailFx is not null) return;
        // A level with portals names its trail template; without one its gates would teleport with no trail.
        _trailFx = (_trailFactory ?? throw new ContentException("Assets/" + node.scene.path + ".scene", "LevelInstaller._trailTemplate",
            "the portal gate " + node.GetPath() + " needs the level's trail template")).Create();
    }

    private void OnBoosterReactEvent(BoosterReactEvent e)
    {
        if (e.type != BoosterReactEvent.Type.PortalGate || e.sender is not PortalGate gate || !IsSelfOrBelow(gate.node)) return;
        _burp?.Play();
        if (e.subType == BoosterReactEvent.SubType.StartTeleportation && !e.isReplay) AnimateTrail(gate);
    }

    private void AnimateTrail(PortalGate enterGate)
    {
        if (_splineTrailFx is not { } path || enterGate.exit is not { } exit || _trailFx is null) return;
        path.startTarget = enterGate.node;
        path.endTarget = exit.node;
        var container = path.splineContainer ?? throw new InvalidOperationException("The trail path " + path.node.GetPath() + " has no curve");
        _trailFx.Play(container, enterGate.teleportingDelay, enterGate.node.position);
    }

    private bool IsSelfOrBelow(Node other)
    {
        for (var n = other; n is not null; n = n.parent)
            if (n == node) return true;
        return false;
    }
}
