using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Behaviour attached to a node. Hooks run in the frame order of <see cref="FramePhase"/>:
/// Awake and OnEnable when the node becomes active, Start before the first Update, then FixedUpdate per physics step
/// (started components only), Update, LateUpdate; OnDisable and OnDestroy when it goes.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroySource;

    public Node node { get; internal set; } = null!;

    /// <summary>The engine's log.</summary>
    public Log log => node.scene.services.log;

    /// <summary>The engine this component runs in; its modules, for the engine's own components (game code gets
    /// what it needs by injection).</summary>
    internal EngineServices services => node.scene.services;

    public string name => node.name;

    internal bool injected;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool hooksRegistered;
    internal ComponentHooks hooks;

    /// <summary>Disabled components get no per-frame hooks; their node keeps them.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || destroyed) return;
            _enabled = value;
            node?.scene?.manager.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on a node active in the hierarchy, not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && node is not null && node.activeInHierarchy;

    public bool isDestroyed => destroyed;

    /// <summary>Cancelled when this component is destroyed (its scene unloaded included).</summary>
    public CancellationToken destroyCancellationToken
    {
        get
        {
            if (destroyed) return new CancellationToken(true);
            _destroySource ??= new CancellationTokenSource();
            return _destroySource.Token;
        }
    }

    internal void CancelDestroyToken()
    {
        if (_destroySource is null) return;
        _destroySource.Cancel();
        _destroySource.Dispose();
        _destroySource = null;
    }

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => node.AddComponent<T>();

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name} on {node?.name}";
}
