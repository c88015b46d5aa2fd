/*
 * Turns a mesh name into a mesh, by generating a built-in shape or parsing an OBJ file, and keeps
 * the result so that later requests for that name return the same instance.
 */
using Engine.Application;

namespace Engine.Rendering;

/// <summary>
/// Meshes by name: the built-in "RoundedBox", "Box", "Sphere", "Cylinder", "Plane" and "Quad", or a mesh file
/// "Meshes/NAME" ("Assets/Meshes/NAME.obj"). Each is made or read once.
/// </summary>
public sealed class MeshLibrary
{
    private readonly ContentRoot? _content;
    private readonly Dictionary<string, Mesh> _cache = new(StringComparer.Ordinal);

    internal MeshLibrary(ContentRoot? content) => _content = content;

    public Mesh Get(string name)
    {
        if (_cache.TryGetValue(name, out var mesh)) return mesh;
        mesh = name switch
        {
            "RoundedBox" => MeshFactory.RoundedBox(),
            "Box" => MeshFactory.Box(),
            "Sphere" => MeshFactory.Sphere(),
            "Cylinder" => MeshFactory.Cylinder(),
            "Plane" => MeshFactory.Plane(),
            "Quad" => MeshFactory.Quad(),
            _ => ReadFile(name),
        };
        // Reached only when the mesh was made; a failed read throws first, caches nothing and is
        // tried again on the next request.
        _cache[name] = mesh;
        return mesh;
    }

    private Mesh ReadFile(string name)
    {
        // Without a content root only the built-in names work. The prefix stays part of the path,
        // so "Meshes/Crate" is looked up as "Meshes/Crate.obj".
        if (_content is null || !name.StartsWith("Meshes/", StringComparison.Ordinal))
            throw new ArgumentException($"Unknown mesh \"{name}\": expected RoundedBox, Box, Sphere, Cylinder, Plane, Quad or Meshes/NAME");
        var full = _content.GetPath(name + ".obj");
        var display = _content.DisplayPath(full);
        if (!File.Exists(full)) throw ContentException.Missing(display);
        return ObjMeshReader.Read(File.ReadAllText(full), name, display);
    }
}
