using Autofac;
using Autofac.Builder;
using Engine.Application;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Composition;

/// <summary>
/// Composes every scene as it loads: the common scene's installers fill the common scope; every other scene gets a
/// child scope of it (with its own installers' bindings, if any) that ends when the scene unloads. Components are
/// injected before their Awake; start hooks run once a scope is resolved; then each installer's PostResolve.
/// </summary>
public sealed class CompositionModule : IEngineModule, IDisposable
{
    private EngineServices _services = null!;
    private IContainer? _root;
    private DiContainer? _common;
    private SignalBus? _commonBus;

    public CompositionModule(string commonScenePath = "Scenes/Common") => this.commonScenePath = commonScenePath;

    public string commonScenePath { get; }

    /// <summary>The common scope once the common scene is composed.</summary>
    public DiContainer? common => _common;

    public SignalBus? signalBus => _commonBus;

    public void Attach(EngineServices services)
    {
        _services = services;
        services.Get<SceneManager>().composing += Compose;
        services.Get<SceneManager>().instantiating += OnInstantiating;
        services.Get<SceneManager>().injecting += Inject;
        services.Get<SceneManager>().sceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>
    /// The container under every scene's scope: the engine's services by their own type (modules attached after
    /// this one included, so it is built when the first scene is composed).
    /// </summary>
    private IContainer Root()
    {
        if (_root is not null) return _root;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_services.time).ExternallyOwned();
        builder.RegisterInstance(_services.log).ExternallyOwned();
        foreach (var service in _services.all)
        {
            var registration = builder.RegisterInstance(service).As(service.GetType()).ExternallyOwned();
            // and by its own interfaces, so a consumer can take the store (or any service) by its contract
            foreach (var contract in service.GetType().GetInterfaces())
                if (contract != typeof(IDisposable)) registration.As(contract);
        }
        return _root = builder.Build();
    }

    /// <summary>The scope a scene's components are injected from.</summary>
    public static DiContainer? ContainerOf(Scene scene) => scene.context as DiContainer;

    private void Compose(Scene scene, IReadOnlyList<Node> roots)
    {
        var installers = new List<Installer>();
        foreach (var root in roots) root.GetComponentsInChildren(installers, includeInactive: false);
        bool isCommon = scene.path == commonScenePath;
        var binder = new Binder(scene, () => _commonBus, _services.log);
        foreach (var installer in installers) installer.InstallBindings(binder);

        ILifetimeScope parent = isCommon || _common is null ? Root() : _common.Scope;
        var registered = new List<(Binding binding, Func<ILifetimeScope, object?> resolve)>();
        var scope = parent.BeginLifetimeScope(scene.path, b =>
        {
            if (binder.ownBus is not null) b.RegisterInstance(binder.ownBus).ExternallyOwned();
            foreach (var binding in binder.bindings)
            {
                var resolve = Register(b, binding, scene);
                if (resolve is not null) registered.Add((binding, resolve));
            }
        });
        var container = new DiContainer(scope, scene.path);
        scene.context = container;
        if (isCommon)
        {
            _common = container;
            _commonBus = binder.ownBus ?? _commonBus;
        }

        try
        {
            // The scene's roots now, not only those of the file: bindings made new nodes with components (a level's score).
            foreach (var root in scene.rootNodes.ToArray()) InjectTree(root, scope);

            foreach (var (binding, resolve) in registered)
            {
                if (!binding.interfaces || !typeof(IInitializable).IsAssignableFrom(binding.concrete)) continue;
                if (resolve(scope) is IInitializable init) init.Initialize();
            }
            foreach (var installer in installers) installer.PostResolve();
        }
        catch (Exception e)
        {
            // The scene will not load: end its scope, and let a broken content file speak for itself (its name
            // and place) rather than the chain of services that happened to load it first.
            container.Dispose();
            scene.context = null;
            if (isCommon)
            {
                _common = null;
                _commonBus = null;
            }
            ContentException.ThrowIfIn(e);
            throw;
        }
    }

    private Func<ILifetimeScope, object?>? Register(ContainerBuilder b, Binding binding, Scene scene)
    {
        switch (binding.source)
        {
            case BindingSource.New:
            {
                var r = b.RegisterType(binding.concrete!).OnActivated(e => Injector.Inject(e.Instance, e.Context.Resolve<ILifetimeScope>()));
                Finish(r, binding);
                break;
            }
            case BindingSource.Instance:
                Finish(b.RegisterInstance(binding.instance!).ExternallyOwned(), binding);
                break;
            case BindingSource.Method:
            {
                var method = binding.method!;
                var r = b.Register(c => method(new DiContainer(c.Resolve<ILifetimeScope>(), scene.path)));
                Finish(r, binding);
                break;
            }
            case BindingSource.Resource:
            {
                var name = binding.name!;
                var type = binding.contract;
                var r = b.Register(_ => LoadResource(type, name));
                Finish(r, binding);
                break;
            }
            case BindingSource.ComponentInScene:
            {
                var found = FindInScene(scene, binding.contract, binding.includeInactive);
                if (found is null)
                {
                    _services.log.Warning($"No {binding.contract.Name} found in scene {scene.path} to bind");
                    return null;
                }
                Finish(b.RegisterInstance(found).ExternallyOwned(), binding);
                break;
            }
            case BindingSource.NewComponentOnNewNode:
            {
                var node = scene.CreateNode(binding.concrete!.Name);
                var component = node.AddComponent(binding.concrete);
                Finish(b.RegisterInstance(component).ExternallyOwned(), binding);
                break;
            }
            case BindingSource.Tag:
            {
                var node = scene.FindWithTag(binding.name!);
                if (node is null)
                {
                    _services.log.Warning($"No node tagged \"{binding.name}\" in scene {scene.path} to bind");
                    return null;
                }
                Finish(b.RegisterInstance(node).ExternallyOwned(), binding);
                break;
            }
            case BindingSource.Template:
            {
                var factoryType = typeof(TemplateFactory<>).MakeGenericType(binding.concrete!);
                var template = binding.template!;
                var r = b.Register(_ => Activator.CreateInstance(factoryType, template, scene)!).As(binding.contract);
                if (binding.id is not null) r.Keyed(binding.id, binding.contract);
                break;
            }
        }
        var contract = binding.contract;
        var id = binding.id;
        return s => id is null ? s.ResolveOptional(contract) : (s.TryResolveKeyed(id, contract, out var v) ? v : null);
    }

    private static void Finish<TLimit, TActivatorData, TStyle>(IRegistrationBuilder<TLimit, TActivatorData, TStyle> r, Binding binding)
    {
        if (binding.id is null) r.As(binding.contract);
        else r.Keyed(binding.id, binding.contract);
        if (binding.interfaces)
        {
            foreach (var i in binding.concrete!.GetInterfaces())
            {
                if (i == typeof(IDisposable)) continue;
                if (binding.id is null) r.As(i);
                else r.Keyed(binding.id, i);
            }
        }
        if (binding.single) r.SingleInstance();
        else r.InstancePerDependency();
    }

    private object LoadResource(Type type, string name)
    {
        var method = typeof(Resources).GetMethod(nameof(Resources.Load))!.MakeGenericMethod(type);
        try
        {
            return method.Invoke(_services.Get<Resources>(), [name])!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static object? FindInScene(Scene scene, Type type, bool includeInactive)
    {
        var list = new List<Component>();
        foreach (var root in scene.rootNodes) root.GetComponentsInChildren(list, includeInactive);
        foreach (var c in list)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    private void OnInstantiating(Node root) => InjectTree(root, ScopeFor(root.scene));

    /// <summary>A component that code added wakes: it is injected from its scene's scope.</summary>
    private void Inject(Component component) => Injector.Inject(component, ScopeFor(component.node.scene));

    /// <summary>The scene's own scope; the common one for a scene composed before it; the engine's alone before that.</summary>
    private ILifetimeScope ScopeFor(Scene scene) => (ContainerOf(scene) ?? _common)?.Scope ?? Root();

    private static void InjectTree(Node root, ILifetimeScope scope)
    {
        var list = new List<Component>();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list) Injector.Inject(c, scope);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (ContainerOf(scene) is not { } container) return;
        container.Dispose();
        scene.context = null;
        if (container == _common)
        {
            _common = null;
            _commonBus = null;
        }
    }

    public void Dispose()
    {
        _common?.Dispose();
        _root?.Dispose();
    }
}
