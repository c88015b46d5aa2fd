/*
 * Gathers vertices in parallel lists and triangles as indices into them; callers add vertices
 * first, pass the returned indices to the triangle methods, then build a mesh from the collected
 * lists.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles; each triangle is turned to wind counter-clockwise about its vertices' normals.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<ushort> _indices = [];

    public int count => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // Slivers whose corners coincide or line up are skipped, so callers may pass collapsed
        // quads.
        if (face.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        // Swapping two corners reverses the winding, so callers need not care which way round they
        // list them.
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _uv], [.. _indices]);
}
