using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// The physics world of the runtime, stepped single-threaded at the fixed step. Per physics step of the frame loop:
/// queued kinematic moves and forces after the physics-step tweens, the world step (skipped in manual mode), then
/// the trigger and collision callbacks of that step. Reach it as <c>runtime.Physics</c> from a host.
/// </summary>
public sealed class PhysicsModule : IEngineModule, IDisposable
{
    /// <summary>Order of the kinematic-move handler in <see cref="FramePhase.PhysicsTweens"/>: after the tweens (order 0).</summary>
    public const int KinematicMovesOrder = 100;

    private EngineServices? _services;
    private PhysicsQueries? _queries;
    private CallbackDispatcher? _dispatcher;
    private int _defaultRaycastLayers = ~0;

    /// <summary>Manual: the world stands still (bodies freeze in place) until <see cref="Simulate"/> is called.</summary>
    public SimulationMode simulationMode { get; set; } = SimulationMode.Automatic;

    internal PhysicsWorld? world { get; private set; }

    private PhysicsWorld World => world ?? throw new InvalidOperationException("The physics module is not attached to a services");

    public Vector3 gravity
    {
        get => World.jitter.Gravity.ToNumerics();
        set => World.jitter.Gravity = value.ToJ();
    }

    /// <summary>Whether kinematic bodies report touching static and kinematic colliders to collision handlers (on by default).</summary>
    public bool kinematicContactEvents
    {
        get => World.filter.kinematicEvents;
        set => World.filter.kinematicEvents = value;
    }

    /// <summary>Every layer but the one named "IgnoreRaycast".</summary>
    public int defaultRaycastLayers => _defaultRaycastLayers;

    public int bodyCount => world?.bodyCount ?? 0;

    public int staticColliderCount => world?.staticColliderCount ?? 0;

    public void Attach(EngineServices services)
    {
        if (_services is not null) throw new InvalidOperationException("The physics module is already attached");
        _services = services;
        world = new PhysicsWorld(services.Get<SceneManager>().layers, services.log);
        _queries = new PhysicsQueries(world);
        _dispatcher = new CallbackDispatcher(services.log);
        int ignore = services.Get<SceneManager>().layers.NameToLayer("IgnoreRaycast");
        if (ignore >= 0) _defaultRaycastLayers = ~(1 << ignore);
        services.loop.Register(FramePhase.PhysicsTweens, PrepareStep, KinematicMovesOrder);
        services.loop.Register(FramePhase.PhysicsSimulate, StepWorld);
        services.loop.Register(FramePhase.PhysicsCallbacks, DispatchCallbacks);
    }

    private void PrepareStep()
    {
        if (simulationMode != SimulationMode.Automatic) return;
        var w = World;
        w.fixedStep = _services!.time.fixedDeltaTime;
        w.SyncTransforms();
        w.PrepareBodies(w.fixedStep);
    }

    private void StepWorld()
    {
        if (simulationMode != SimulationMode.Automatic) return;
        World.Step(_services!.time.fixedDeltaTime);
    }

    private void DispatchCallbacks() => _dispatcher!.Dispatch(World.contacts.events);

    /// <summary>Advances the world by <paramref name="deltaTime"/> seconds now, whatever the mode, and delivers its callbacks.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0) || float.IsInfinity(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "a physics step lasts a positive, finite time");
        var w = World;
        w.SyncTransforms();
        w.PrepareBodies(deltaTime);
        w.Step(deltaTime);
        _dispatcher!.Dispatch(w.contacts.events);
    }

    /// <summary>Bodies and static colliders take the poses their nodes were given since the last step.</summary>
    public void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// The first solid collider along the ray within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/> (default: <see cref="defaultRaycastLayers"/>). Triggers are not hit, nor a
    /// collider the ray starts inside. A camera ray passes its origin and direction.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int? layerMask = null)
    {
        var w = World;
        w.SyncTransforms();
        return _queries!.Raycast(origin, direction, out hit, maxDistance, layerMask ?? _defaultRaycastLayers);
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/> (cleared first) in a stable order; the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int? layerMask = null, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        World.SyncTransforms();
        return _queries!.OverlapSphere(center, radius, results, layerMask ?? _defaultRaycastLayers, includeTriggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int? layerMask = null, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        World.SyncTransforms();
        return _queries!.OverlapBox(center, halfExtents, rotation, results, layerMask ?? _defaultRaycastLayers, includeTriggers);
    }

    public void Dispose()
    {
        world?.Dispose();
        world = null;
    }
}
