/*
 * Builds the engine's parts in dependency order, registers their work with the frame loop and then
 * drives that loop. RunFrame moves the clocks, runs the input phase, runs as many physics steps as
 * the accumulated time covers, then runs the phases from Start to EndOfFrame. The Time object is
 * shared by all of them: it holds frame values except during a physics step, when it holds the
 * step's. Modules join through AddModule and are handed the EngineServices rather than the
 * runtime.
 */
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Localization;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tasks;

namespace Engine.Hosting;

/// <summary>
/// One running engine, the top of the engine's layers: composes the clocks, the frame loop, content, scenes, tasks,
/// input, storage and localization with a backend, attaches the modules plugged into it and runs the frame.
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly List<IEngineModule> _modules = [];
    private readonly IClock _clock;
    private readonly FrameSynchronizationContext _syncContext = new();
    /// <summary>
    /// Clock reading of the previous frame; it starts at 0, so the first frame's duration is the
    /// clock's whole first reading, up to the maximum.
    /// </summary>
    private double _lastClock;
    /// <summary>
    /// Scaled seconds still to be simulated; what is left after the steps carries over to the next
    /// frame.
    /// </summary>
    private double _accumulator;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        time = new Time();
        // The log takes the Time object to stamp its entries, so the clock has to exist first.
        log = new Log(time, options.logOutput) { outputLevel = options.logOutputLevel };
        content = ContentRoot.Locate(options.contentDirectory);
        resources = new Resources(content);
        app = new AppInfo(log);
        loop = new FrameLoop();
        tasks = new FrameTasks(time);
        input = new InputState();
        storage = new SaveStore(options.dataDirectory ?? SaveStore.DefaultDirectory(app.productName));
        localization = new LocalizationManager(content, log);
        localization.StartWith(options.language, (options.systemLocale ?? SystemLanguage.Current)());
        _clock = options.virtualClock ? new VirtualClock(1.0 / 60.0) : new RealClock();
        backend = options.backend ?? new HeadlessBackend();
        app.launchBrowser = !backend.isHeadless;
        services = new EngineServices(time, log, loop, backend.isHeadless, options.screenSize);
        // The service list is still empty here and is filled just below, so the scene manager's
        // constructor cannot find these services in it.
        scenes = new SceneManager(services, content, Layers.Load(content));
        foreach (var service in new object[] { backend, content, resources, app, tasks, input, storage, localization, scenes, _syncContext })
            services.Add(service);

        // BeginFrame clears the last frame's edges, so it must come before the handlers that write
        // new input; the very low order puts it ahead of those registered with the default.
        loop.Register(FramePhase.Input, input.BeginFrame, order: -1000);
        loop.Register(FramePhase.FixedUpdate, scenes.RunFixedUpdate);
        loop.Register(FramePhase.PhysicsTasks, tasks.RunPhysicsWaits);
        loop.Register(FramePhase.Start, scenes.RunStart);
        loop.Register(FramePhase.Update, scenes.RunUpdate);
        // Three handlers share this phase and their orders matter: scene operations first, then
        // posted work, then frame waits.
        loop.Register(FramePhase.FrameTasks, scenes.RunOperations, order: -100);
        loop.Register(FramePhase.FrameTasks, _syncContext.RunPosted, order: -50);
        loop.Register(FramePhase.FrameTasks, tasks.RunFrameWaits);
        loop.Register(FramePhase.Late, scenes.RunLateUpdate);
        loop.Register(FramePhase.EndOfFrame, scenes.RunDestroyQueue);
        // Comes last so that the backend finds each property set and the services filled when it
        // attaches.
        backend.Attach(this);
    }

    public Time time { get; }

    public Log log { get; }

    public ContentRoot content { get; }

    public Resources resources { get; }

    public AppInfo app { get; }

    public FrameLoop loop { get; }

    public FrameTasks tasks { get; }

    public InputState input { get; }

    public SaveStore storage { get; }

    public LocalizationManager localization { get; }

    public SceneManager scenes { get; }

    public IBackend backend { get; }

    /// <summary>What the modules see of this runtime.</summary>
    public EngineServices services { get; }

    public bool isHeadless => backend.isHeadless;

    public SynchronizationContext synchronizationContext => _syncContext;

    /// <summary>
    /// The module is listed before it is attached, so inside Attach it can already find itself and
    /// the modules added earlier. The order of adding also decides which match a lookup returns and
    /// the order of disposal.
    /// </summary>
    public void AddModule(IEngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        _modules.Add(module);
        services.Add(module);
        module.Attach(services);
    }

    /// <summary>The module of that type; throws when none was added.</summary>
    public T Module<T>() where T : class, IEngineModule =>
        TryModule<T>() ?? throw new InvalidOperationException($"The engine module {typeof(T).Name} is not installed");

    public T? TryModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>Runs code on the engine's synchronization context, so awaits inside it resume in the frame loop.</summary>
    public void Invoke(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>One frame, in the order of <see cref="FramePhase"/>.</summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        // Awaits begun by handlers capture this context; the finally block gives the caller's own
        // back even when a handler throws.
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            AdvanceClocks();
            // Input runs alone, ahead of the physics steps, so they see this frame's input.
            loop.RunFramePhases(FramePhase.Input, FramePhase.Input);
            RunPhysicsSteps();
            loop.RunFramePhases(FramePhase.Start, FramePhase.EndOfFrame);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>
    /// Turns the clock reading into this frame's durations. With the default maximum, a 2 second
    /// stall counts as 1/3 s, which is 20 physics steps of 1/60 s at scale 1. The rest of the stall
    /// is dropped, since the last reading moves to the full value, though realtimeSinceStartup
    /// still includes it.
    /// </summary>
    private void AdvanceClocks()
    {
        double now = _clock.Advance();
        float dt = (float)Math.Min(now - _lastClock, time.maximumDeltaTime);
        // A clock that steps back gives a frame of zero length, so game time does not run
        // backwards.
        if (dt < 0) dt = 0;
        _lastClock = now;
        time.realtimeSinceStartup = now;
        // Raised before the phases run, so the first frame is number 1 and lines logged during
        // construction carry 0.
        time.frameCount++;
        time.unscaledDeltaTime = dt;
        time.deltaTime = dt * time.timeScale;
        time.unscaledTime += dt;
        time.time += time.deltaTime;
        // Scaling here slows or speeds physics by changing the number of steps, not their length:
        // at scale 0.5 a step runs every second 1/60 s frame, and at scale 0 nothing is added.
        _accumulator += (double)dt * time.timeScale;
    }

    private void RunPhysicsSteps()
    {
        // Each step overwrites deltaTime and time with its own values, so the frame's are kept
        // here and put back for the phases that follow.
        float frameDelta = time.deltaTime;
        float frameTime = time.time;
        double step = time.fixedDeltaTime;
        // A hair of slack so the virtual clock's exact 1/60 s frames give exactly one step each.
        while (_accumulator + 1e-9 >= step)
        {
            _accumulator -= step;
            time.inFixedTimeStep = true;
            time.fixedTime += time.fixedDeltaTime;
            time.deltaTime = time.fixedDeltaTime;
            // Handlers in a step read the step's time through the same property they use in a
            // frame.
            time.time = time.fixedTime;
            loop.RunPhysicsStep();
        }
        time.inFixedTimeStep = false;
        time.deltaTime = frameDelta;
        time.time = frameTime;
    }

    /// <summary>
    /// Modules go first, in the order they were added, so the backend is still there while they
    /// release what they hold.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _modules)
            if (m is IDisposable d) d.Dispose();
        backend.Dispose();
    }
}
