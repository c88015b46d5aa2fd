using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals and texture coordinates. Triangles wind counter-clockwise seen from
/// outside (right-hand rule about the outward normal). At most 65 535 vertices, so indices fit 16 bits on the GPU.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] triangles)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh {name} has {vertices.Length} vertices, more than {MaxVertices}");
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException($"Mesh {name} needs one normal and one texture coordinate per vertex");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh {name} has an index count that is not a multiple of 3");
        foreach (var i in triangles)
            if (i >= vertices.Length) throw new ArgumentException($"Mesh {name} refers to vertex {i} of {vertices.Length}");
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        this.triangles = triangles;
        RecalculateBounds();
    }

    public string name { get; }

    public Vector3[] vertices { get; }

    public Vector3[] normals { get; }

    public Vector2[] uv { get; }

    public ushort[] triangles { get; }

    public int vertexCount => vertices.Length;

    /// <summary>Bumped when the vertices or normals are changed in place, so the GPU copy is refreshed.</summary>
    public int version { get; private set; }

    /// <summary>Set once the mesh is no longer used; the backend frees its GPU copy.</summary>
    public bool released { get; private set; }

    public Vector3 boundsMin { get; private set; }

    public Vector3 boundsMax { get; private set; }

    public void MarkChanged() => version++;

    public void Release() => released = true;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>A copy with its own vertex and normal arrays (triangles and texture coordinates are shared).</summary>
    public Mesh CloneVertices(string newName) => new(newName, (Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), uv, triangles);

    public override string ToString() => name;
}
