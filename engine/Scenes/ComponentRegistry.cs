using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>Finds component types by the name a content file gives: full name, or short name when unambiguous.</summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type?> ByName = new();
    private static readonly ConcurrentDictionary<Assembly, bool> Scanned = new();
    private static readonly ConcurrentDictionary<string, List<Type>> ByShortName = new();

    private static readonly object ScanGate = new();

    public static void Register(Assembly assembly)
    {
        if (Scanned.ContainsKey(assembly)) return;
        // marked scanned only once its types are in: a look-up on another thread must not see it half-scanned
        lock (ScanGate)
        {
            if (!Scanned.ContainsKey(assembly)) Scan(assembly);
            Scanned[assembly] = true;
        }
    }

    private static void Scan(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t is not null).Select(t => t!)]; }
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            ByName[t.FullName!] = t;
            var list = ByShortName.GetOrAdd(t.Name, _ => []);
            lock (list) if (!list.Contains(t)) list.Add(t);
        }
    }

    public static Type? Find(string name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Register(a);
        if (ByName.TryGetValue(name, out var t) && t is not null) return t;
        if (ByShortName.TryGetValue(name, out var list))
        {
            lock (list) return list.Count == 1 ? list[0] : null;
        }
        return null;
    }
}
