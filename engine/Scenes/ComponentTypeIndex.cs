using System.Reflection;

namespace Engine.Scenes;

/// <summary>
/// Component types by full name and by short name, filled by scanning assemblies. Safe to share between runtimes
/// on several threads: an assembly counts as scanned only once all its types are in, so a look-up never sees half
/// an assembly.
/// </summary>
internal sealed class ComponentTypeIndex
{
    private readonly object _gate = new();
    private readonly HashSet<Assembly> _scanned = [];
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate) Scan(assembly);
    }

    /// <summary>The type of that full name, else the only one of that short name, among every assembly loaded now.</summary>
    public Type? Find(string name)
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        lock (_gate)
        {
            foreach (var a in loaded) Scan(a);
            if (_byName.TryGetValue(name, out var t)) return t;
            return _byShortName.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
        }
    }

    private void Scan(Assembly assembly)
    {
        if (!_scanned.Add(assembly) || !MayHoldComponents(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t is not null).Select(t => t!)]; }
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            _byName[t.FullName!] = t;
            if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = [];
            if (!list.Contains(t)) list.Add(t);
        }
    }

    /// <summary>
    /// A component derives from <see cref="Component"/>, so only the engine and what references it can hold one: the
    /// framework's assemblies, loaded by then, are not read type by type (a tenth of a second and megabytes at the start).
    /// </summary>
    private static bool MayHoldComponents(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine || assembly.IsDynamic) return true;
        string name = engine.GetName().Name!;
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (string.Equals(reference.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
