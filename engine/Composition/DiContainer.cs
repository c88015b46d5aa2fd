using Autofac;

namespace Engine.Composition;

/// <summary>A composition scope (the common scene's, or a scene's own, child of the common one).</summary>
public sealed class DiContainer : IDisposable
{
    internal DiContainer(ILifetimeScope scope, string name)
    {
        Scope = scope;
        this.name = name;
    }

    internal ILifetimeScope Scope { get; }

    public string name { get; }

    public bool isDisposed { get; private set; }

    public T Resolve<T>() where T : notnull =>
        (T)Injector.Resolve(Scope, typeof(T), null, optional: false, typeof(DiContainer), nameof(Resolve))!;

    public T ResolveId<T>(string id) where T : notnull =>
        (T)Injector.Resolve(Scope, typeof(T), id, optional: false, typeof(DiContainer), nameof(ResolveId))!;

    public T? TryResolve<T>() where T : class => Scope.TryResolve<T>(out var v) ? v : null;

    public T? TryResolveId<T>(string id) where T : class => Scope.TryResolveKeyed<T>(id, out var v) ? v : null;

    /// <summary>Fills the [Inject] members of an object made elsewhere.</summary>
    public void Inject(object target) => Injector.Inject(target, Scope);

    /// <summary>Fills the [Inject] members of an object made elsewhere, taking <paramref name="extras"/> before the bindings.</summary>
    public void Inject(object target, params object[] extras)
    {
        ArgumentNullException.ThrowIfNull(extras);
        using var scope = Scope.BeginLifetimeScope(b =>
        {
            foreach (var extra in extras) b.RegisterInstance(extra).As(extra.GetType()).ExternallyOwned();
        });
        Injector.Inject(target, scope);
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        Scope.Dispose();
    }
}
