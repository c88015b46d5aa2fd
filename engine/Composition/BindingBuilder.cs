using Engine.Scenes;

namespace Engine.Composition;

/// <summary>Fluent description of one binding.</summary>
public sealed class BindingBuilder<T> where T : class
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    /// <summary>Visible only to requesters that ask for this id.</summary>
    public BindingBuilder<T> WithId(string id) { _binding.id = id; return this; }

    /// <summary>Created by the container from <typeparamref name="TConcrete"/>.</summary>
    public BindingBuilder<T> To<TConcrete>() where TConcrete : class, T { _binding.concrete = typeof(TConcrete); return this; }

    public BindingBuilder<T> FromInstance(T instance) { _binding.source = BindingSource.Instance; _binding.instance = instance; return this; }

    /// <summary>The component of that type among the installer's scene nodes (inactive ones too when asked).</summary>
    public BindingBuilder<T> FromComponentInHierarchy(bool includeInactive = false)
    {
        _binding.source = BindingSource.ComponentInScene;
        _binding.includeInactive = includeInactive;
        return this;
    }

    /// <summary>The settings record stored under a resource name, loaded once.</summary>
    public BindingBuilder<T> FromResource(string resourceName) { _binding.source = BindingSource.Resource; _binding.name = resourceName; return this; }

    /// <summary>A new node in the installer's scene carrying a new component.</summary>
    public BindingBuilder<T> FromNewComponentOnNewNode() { _binding.source = BindingSource.NewComponentOnNewNode; return this; }

    /// <summary>The scene node with that tag, looked up once when the installer runs (<typeparamref name="T"/> is <see cref="Node"/>).</summary>
    public BindingBuilder<T> FromTag(string tag) { _binding.source = BindingSource.Tag; _binding.name = tag; return this; }

    public BindingBuilder<T> FromMethod(Func<DiContainer, T> method) { _binding.source = BindingSource.Method; _binding.method = method; return this; }

    /// <summary>One instance for every requester.</summary>
    public BindingBuilder<T> AsSingle() { _binding.single = true; return this; }

    /// <summary>Same as single: one object, looked up or made once, given to every requester.</summary>
    public BindingBuilder<T> AsCached() { _binding.single = true; return this; }

    /// <summary>A new object per request.</summary>
    public BindingBuilder<T> AsTransient() { _binding.single = false; return this; }
}
