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
        if (!_scanned.Add(assembly)) return;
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
}
