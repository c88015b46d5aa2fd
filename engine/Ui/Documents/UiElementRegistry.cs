using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Ui;

/// <summary>
/// The element kinds that documents can name. The built-in kinds are known; custom kinds are registered by type name
/// (<see cref="Register{T}"/>), and any other public element class with a parameterless constructor is found by its
/// name or full name the first time a document uses it.
/// </summary>
public static class UiElementRegistry
{
    private static readonly ConcurrentDictionary<string, Func<VisualElement>> _factories = new(StringComparer.Ordinal)
    {
        ["VisualElement"] = static () => new VisualElement(),
        ["TextElement"] = static () => new TextElement(),
        ["Label"] = static () => new Label(),
        ["Button"] = static () => new Button(),
        ["Slider"] = static () => new Slider(),
        ["ScrollView"] = static () => new ScrollView(),
        ["Image"] = static () => new Image(),
        ["TemplateContainer"] = static () => new TemplateContainer(),
    };

    /// <summary>Registers T under its type name and full type name.</summary>
    public static void Register<T>() where T : VisualElement, new()
    {
        _factories[typeof(T).Name] = static () => new T();
        if (typeof(T).FullName is { } full) _factories[full] = static () => new T();
    }

    public static void Register(string kind, Func<VisualElement> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[kind] = factory;
    }

    public static bool IsKnown(string kind) => _factories.ContainsKey(kind) || FindType(kind) != null;

    public static VisualElement? Create(string kind)
    {
        if (_factories.TryGetValue(kind, out var factory)) return factory();
        var type = FindType(kind);
        if (type == null) return null;
        Func<VisualElement> made = () => (VisualElement)Activator.CreateInstance(type)!;
        _factories[kind] = made;
        return made();
    }

    private static Type? FindType(string kind)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetExportedTypes(); }
            catch (Exception e) when (e is ReflectionTypeLoadException or NotSupportedException or FileNotFoundException) { continue; }
            foreach (var type in types)
            {
                if ((type.Name != kind && type.FullName != kind) || type.IsAbstract || !typeof(VisualElement).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(Type.EmptyTypes) != null) return type;
            }
        }
        return null;
    }
}
