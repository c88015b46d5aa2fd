namespace Engine.Core;

/// <summary>
/// What one running engine offers the modules plugged into it: the clock, the log, the frame loop, and every
/// service added so far (modules, content, scenes, input, the backend), found by type. The runtime fills it;
/// modules read it when they are attached, and the engine's own components reach their module through it.
/// </summary>
public sealed class EngineServices
{
    private readonly List<object> _services = [];

    public EngineServices(Time time, Log log, FrameLoop loop, bool isHeadless, ScreenSize screenSize)
    {
        this.time = time;
        this.log = log;
        this.loop = loop;
        this.isHeadless = isHeadless;
        this.screenSize = screenSize;
    }

    public Time time { get; }

    public Log log { get; }

    public FrameLoop loop { get; }

    /// <summary>No window and no sound device.</summary>
    public bool isHeadless { get; }

    /// <summary>
    /// The screen the rendering and the UI start from. Headless it stays for the whole run, so a point the camera
    /// projects is the point the UI picks; a window reports its own size from its first frame.
    /// </summary>
    public ScreenSize screenSize { get; }

    public IReadOnlyList<object> all => _services;

    public void Add(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _services.Add(service);
    }

    /// <summary>The first service added that is a <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}");

    public T? TryGet<T>() where T : class
    {
        foreach (var s in _services)
            if (s is T t) return t;
        return null;
    }
}
