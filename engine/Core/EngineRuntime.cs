/*
 * Builds the engine's services, registers their work in the frame loop and drives that loop.
 * RunFrame advances the clocks, runs the input phase, runs as many fixed physics steps as the
 * accumulated time allows, then runs the phases from Start to EndOfFrame. Time is the shared
 * state: AdvanceClocks writes the frame's values and RunPhysicsSteps swaps in fixed-step values
 * while it works. The engine's synchronization context is current for the whole frame, and the
 * caller's is restored afterwards.
 */
using Engine.Application;
using Engine.Input;
using Engine.Localization;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tasks;

namespace Engine.Core;

/// <summary>
/// One running engine: clocks, the frame loop, content, scenes, tasks, input and the modules plugged into it.
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly List<IEngineModule> _modules = [];
    private readonly IClock _clock;
    private readonly FrameSynchronizationContext _syncContext = new();
    private double _lastClock;
    /// <summary>
    /// Scaled game time not yet consumed by physics steps; the remainder carries over to the next
    /// frame.
    /// </summary>
    private double _accumulator;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new Time();
        Log = new Log(Time, options.logOutput) { OutputLevel = options.logOutputLevel };
        Content = ContentRoot.Locate(options.contentDirectory);
        Resources = new Resources(Content);
        App = new AppInfo(Log);
        Loop = new FrameLoop();
        Tasks = new FrameTasks(Time);
        Input = new InputState();
        Storage = new SaveStore(options.dataDirectory ?? SaveStore.DefaultDirectory(App.productName));
        Localization = new LocalizationManager(Content, Log);
        // The scene manager receives this runtime while it is still being built: the services
        // assigned above are ready, but Backend is not set yet.
        Scenes = new SceneManager(this, Layers.Load(Content));
        _clock = options.virtualClock ? new VirtualClock(1.0 / 60.0) : new RealClock();
        Backend = options.backend ?? new HeadlessBackend();
        InitialScreenSize = options.screenSize;
        App.launchBrowser = !Backend.IsHeadless;

        Loop.Register(FramePhase.Input, Input.BeginFrame, order: -1000);
        Loop.Register(FramePhase.FixedUpdate, Scenes.RunFixedUpdate);
        Loop.Register(FramePhase.PhysicsTasks, Tasks.RunPhysicsWaits);
        Loop.Register(FramePhase.Start, Scenes.RunStart);
        Loop.Register(FramePhase.Update, Scenes.RunUpdate);
        Loop.Register(FramePhase.FrameTasks, Scenes.RunOperations, order: -100);
        Loop.Register(FramePhase.FrameTasks, _syncContext.RunPosted, order: -50);
        Loop.Register(FramePhase.FrameTasks, Tasks.RunFrameWaits);
        Loop.Register(FramePhase.Late, Scenes.RunLateUpdate);
        Loop.Register(FramePhase.EndOfFrame, Scenes.RunDestroyQueue);
        // Attached last, so the backend sees a runtime with its properties set and its own phase
        // work registered.
        Backend.Attach(this);
    }

    public Time Time { get; }

    public Log Log { get; }

    public ContentRoot Content { get; }

    public Resources Resources { get; }

    public AppInfo App { get; }

    public FrameLoop Loop { get; }

    public FrameTasks Tasks { get; }

    public InputState Input { get; }

    public SaveStore Storage { get; }

    public LocalizationManager Localization { get; }

    public SceneManager Scenes { get; }

    public IBackend Backend { get; }

    /// <summary>The screen size the modules start from (<see cref="EngineOptions.screenSize"/>).</summary>
    public ScreenSize InitialScreenSize { get; }

    public bool IsHeadless => Backend.IsHeadless;

    public SynchronizationContext SynchronizationContext => _syncContext;

    public void AddModule(IEngineModule module)
    {
        // Listed before Attach, so the module can already be found through TryModule while it
        // attaches.
        _modules.Add(module);
        module.Attach(this);
    }

    /// <summary>The module of that type; throws when none was added.</summary>
    public T Module<T>() where T : class, IEngineModule =>
        TryModule<T>() ?? throw new InvalidOperationException($"The engine module {typeof(T).Name} is not installed");

    public T? TryModule<T>() where T : class, IEngineModule
    {
        // Returns the first match in the order of adding; asking for an interface or base class
        // matches modules that derive from it.
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>Runs code on the engine's synchronization context, so awaits inside it resume in the frame loop.</summary>
    public void Invoke(Action action)
    {
        // The previous context is put back even when the action throws, which also lets calls nest
        // inside a running frame.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>One frame, in the order of <see cref="FramePhase"/>.</summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            AdvanceClocks();
            // Input goes first and alone, so the physics steps and the later phases of this frame
            // work from the same fresh input.
            Loop.RunFramePhases(FramePhase.Input, FramePhase.Input);
            RunPhysicsSteps();
            Loop.RunFramePhases(FramePhase.Start, FramePhase.EndOfFrame);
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

    private void AdvanceClocks()
    {
        double now = _clock.Advance();
        // Caps the step after a stall. With a maximum of 0.1 s, a 2 s pause gives dt = 0.1, and
        // the other 1.9 s is dropped because _lastClock still moves to now.
        float dt = (float)Math.Min(now - _lastClock, Time.maximumDeltaTime);
        if (dt < 0) dt = 0;
        _lastClock = now;
        // Takes the clock's reading uncapped, so it can run ahead of unscaledTime after a stall.
        Time.realtimeSinceStartup = now;
        Time.frameCount++;
        Time.unscaledDeltaTime = dt;
        Time.deltaTime = dt * Time.timeScale;
        Time.unscaledTime += dt;
        Time.time += Time.deltaTime;
        // Scaled like deltaTime, so a timeScale of 0 adds nothing and physics stops, while 0.5
        // halves the rate of steps.
        _accumulator += (double)dt * Time.timeScale;
    }

    private void RunPhysicsSteps()
    {
        // Kept because each step overwrites deltaTime and time with fixed values; both are put
        // back below, before the frame phases read them.
        float frameDelta = Time.deltaTime;
        float frameTime = Time.time;
        double step = Time.fixedDeltaTime;
        // A hair of slack so the virtual clock's exact 1/60 s frames give exactly one step each.
        while (_accumulator + 1e-9 >= step)
        {
            // With a step of 0.02 and 0.05 accumulated, two steps run and 0.01 stays for the next
            // frame. A frame shorter than the step may run none.
            _accumulator -= step;
            Time.inFixedTimeStep = true;
            Time.fixedTime += Time.fixedDeltaTime;
            Time.deltaTime = Time.fixedDeltaTime;
            // Code run inside a step reads the fixed timeline through the ordinary time and
            // deltaTime.
            Time.time = Time.fixedTime;
            Loop.RunPhysicsStep();
        }
        Time.inFixedTimeStep = false;
        Time.deltaTime = frameDelta;
        Time.time = frameTime;
    }

    public void Dispose()
    {
        // Modules are disposed in the order they were added, and before the backend, which is
        // therefore still available to them.
        foreach (var m in _modules)
            if (m is IDisposable d) d.Dispose();
        Backend.Dispose();
    }
}
