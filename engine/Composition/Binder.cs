using Engine.Core;
using Engine.Scenes;

namespace Engine.Composition;

/// <summary>What an installer uses to describe its bindings and signals.</summary>
public sealed class Binder
{
    internal readonly List<Binding> bindings = [];
    private readonly Func<SignalBus?> _parentBus;
    private readonly Log _log;

    internal Binder(Scene scene, Func<SignalBus?> parentBus, Log log)
    {
        this.scene = scene;
        _parentBus = parentBus;
        _log = log;
    }

    /// <summary>The scene being composed.</summary>
    public Scene scene { get; }

    internal SignalBus? ownBus { get; private set; }

    public BindingBuilder<T> Bind<T>() where T : class => Add<T>(interfaces: false);

    /// <summary>Bound as itself and under each interface it implements; start and end hooks run.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>() where T : class => Add<T>(interfaces: true);

    /// <summary>Each <see cref="IFactory{T}.Create"/> instantiates the template anew in this scene and returns its <typeparamref name="T"/>.</summary>
    public void BindFactory<T>(NodeTemplate template) where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        bindings.Add(new Binding { contract = typeof(IFactory<T>), concrete = typeof(T), source = BindingSource.Template, template = template });
    }

    /// <summary>Puts a signal bus into this scope (the common scope; child scopes use it).</summary>
    public SignalBus InstallSignalBus()
    {
        ownBus ??= new SignalBus(_log);
        return ownBus;
    }

    public SignalBus.SignalDeclaration DeclareSignal<T>()
    {
        var bus = ownBus ?? _parentBus() ?? throw new InvalidOperationException("Install the signal bus before declaring signals");
        return bus.DeclareSignal<T>();
    }

    private BindingBuilder<T> Add<T>(bool interfaces) where T : class
    {
        var b = new Binding { contract = typeof(T), concrete = typeof(T), interfaces = interfaces };
        bindings.Add(b);
        return new BindingBuilder<T>(b);
    }
}
