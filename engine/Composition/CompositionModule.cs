using Autofac;
using Autofac.Builder;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Localization;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tasks;

namespace Engine.Composition;

/// <summary>
/// Composes every scene as it loads: the common scene's installers fill the common scope; every other scene gets a
/// child scope of it (with its own installers' bindings, if any) that ends when the scene unloads. Components are
/// injected before their Awake; start hooks run once a scope is resolved; then each installer's PostResolve.
/// </summary>
public sealed class CompositionModule : IEngineModule, IDisposable
{
    private EngineRuntime _runtime = null!;
    private IContainer _root = null!;
    private DiContainer? _common;
    private SignalBus? _commonBus;

    public CompositionModule(string commonScenePath = "Scenes/Common") => this.commonScenePath = commonScenePath;

    public string commonScenePath { get; }

    /// <summary>The common scope once the common scene is composed.</summary>
    public DiContainer? common => _common;

    public SignalBus? signalBus => _commonBus;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(runtime).ExternallyOwned();
        builder.RegisterInstance(runtime.Time).ExternallyOwned();
        builder.RegisterInstance(runtime.Log).ExternallyOwned();
        builder.RegisterInstance(runtime.Content).ExternallyOwned();
        builder.RegisterInstance(runtime.Resources).ExternallyOwned();
        builder.RegisterInstance(runtime.App).ExternallyOwned();
        builder.RegisterInstance(runtime.Tasks).ExternallyOwned();
        builder.RegisterInstance(runtime.Input).ExternallyOwned();
        builder.RegisterInstance(runtime.Storage).AsSelf().As<ISaveStore>().ExternallyOwned();
        builder.RegisterInstance(runtime.Localization).ExternallyOwned();
        builder.RegisterInstance(runtime.Scenes).ExternallyOwned();
        _root = builder.Build();
        runtime.Scenes.Composing += Compose;
        runtime.Scenes.Instantiating += OnInstantiating;
        runtime.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The scope a scene's components are injected from.</summary>
    public static DiContainer? ContainerOf(Scene scene) => scene.context as DiContainer;

    private void Compose(Scene scene, IReadOnlyList<Node> roots)
    {
        var installers = new List<Installer>();
        foreach (var root in roots) root.GetComponentsInChildren(installers, includeInactive: false);
        bool isCommon = scene.path == commonScenePath;
        var binder = new Binder(scene, () => _commonBus, _runtime.Log);
        foreach (var installer in installers) installer.InstallBindings(binder);

        ILifetimeScope parent = isCommon || _common is null ? _root : _common.Scope;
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
                    _runtime.Log.Warning($"No {binding.contract.Name} found in scene {scene.path} to bind");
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
                    _runtime.Log.Warning($"No node tagged \"{binding.name}\" in scene {scene.path} to bind");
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
            return method.Invoke(_runtime.Resources, [name])!;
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

    private void OnInstantiating(Node root)
    {
        var container = ContainerOf(root.scene) ?? _common;
        if (container is null) return;
        InjectTree(root, container.Scope);
    }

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
        _root.Dispose();
    }
}
