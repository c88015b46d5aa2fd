using System.Reflection;

namespace Engine.Scenes;

/// <summary>Finds component types by the name a content file gives: full name, or short name when unambiguous.</summary>
public static class ComponentRegistry
{
    // One index for the process: every runtime reads the same types.
    private static readonly ComponentTypeIndex Shared = new();

    public static void Register(Assembly assembly) => Shared.Register(assembly);

    public static Type? Find(string name) => Shared.Find(name);
}
