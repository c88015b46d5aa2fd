/*
 * Keeps an engine mesh on the GPU and draws many instances of it in one call. The constructor
 * copies the source into native arrays, uploads them and attaches a first instance buffer to the
 * same vertex array. After the source deforms, Refresh compares version numbers and resends
 * positions and normals through those arrays. Each copy also remeasures the box, roundness and
 * face coverage, so these describe the vertices last copied. DrawInstanced grows the instance
 * buffer when needed, refills it and draws with whatever shader is bound.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>The GPU copy of an engine mesh, with its own instance buffer bound to its vertex array.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private Mesh _mesh;
    /// <summary>
    /// Zero until EnsureInstanceCapacity first creates it, which is how that method and Dispose
    /// know whether there is a buffer to unload.
    /// </summary>
    private uint _instanceBuffer;
    /// <summary>
    /// Counted in instances, not bytes.
    /// </summary>
    private int _capacity;

    public GpuMesh(EngineMesh source)
    {
        this.source = source;
        int n = source.vertexCount;
        _mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = source.triangles.Length / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(source.triangles.Length * sizeof(ushort))),
        };
        // Has to run before UploadMesh, which reads the native arrays filled here.
        CopyVertices();
        for (int i = 0; i < n; i++)
        {
            _mesh.TexCoords[2 * i] = source.uv[i].X;
            _mesh.TexCoords[2 * i + 1] = source.uv[i].Y;
        }
        for (int i = 0; i < source.triangles.Length; i++) _mesh.Indices[i] = source.triangles[i];
        // Uploaded as dynamic, because Refresh may rewrite the vertex buffers later.
        Raylib_cs.Raylib.UploadMesh(ref _mesh, true);
        version = source.version;
        // Needs the vertex array that UploadMesh has just created.
        EnsureInstanceCapacity(64);
    }

    public EngineMesh source { get; }

    /// <summary>
    /// The source's version at the last upload; Refresh does nothing while the two are equal.
    /// </summary>
    public int version { get; private set; }

    public int indexCount => source.triangles.Length;

    public uint vao => _mesh.VaoId;

    /// <summary>
    /// A struct copy that shares this object's native arrays and GPU ids, so it must not be used
    /// after Dispose or unloaded by the caller.
    /// </summary>
    public Mesh raylibMesh => _mesh;

    /// <summary>The box around the vertices last sent to the GPU, in the mesh's own space.</summary>
    public Vector3 boundsMin { get; private set; }

    public Vector3 boundsMax { get; private set; }

    /// <summary>Every vertex at one distance from the box's centre, the same on each axis: a sphere, maybe stretched by its item.</summary>
    public bool round { get; private set; }

    /// <summary>
    /// How much of its box's face the mesh covers, seen along each of its own axes (a ring seen through its hole
    /// covers little of its square): what a glow worked out from the box is weighed by.
    /// </summary>
    public Vector3 fill { get; private set; } = Vector3.One;

    /// <summary>Sends changed vertices (a deformed mesh) to the GPU.</summary>
    public void Refresh()
    {
        if (version == source.version) return;
        version = source.version;
        CopyVertices();
        // Positions and normals have the same size, three floats a vertex. Texture coordinates and
        // indices are not sent again, so a deformation must keep the vertex count and triangles.
        int bytes = source.vertexCount * 3 * sizeof(float);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, bytes, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, bytes, 0);
    }

    /// <summary>Uploads the instances and draws them all in one call with the shader already enabled.</summary>
    public void DrawInstanced(InstanceData* instances, int count)
    {
        if (count <= 0) return;
        // Growing discards the old contents, which is harmless because the whole batch is written
        // just below.
        EnsureInstanceCapacity(count);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.UpdateVertexBuffer(_instanceBuffer, instances, count * InstanceData.Size, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    private void CopyVertices()
    {
        var v = source.vertices;
        var nrm = source.normals;
        // An empty mesh gets a zero box at the origin.
        var min = v.Length > 0 ? v[0] : Vector3.Zero;
        var max = min;
        for (int i = 0; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
            _mesh.Vertices[3 * i] = v[i].X;
            _mesh.Vertices[3 * i + 1] = v[i].Y;
            _mesh.Vertices[3 * i + 2] = v[i].Z;
            _mesh.Normals[3 * i] = nrm[i].X;
            _mesh.Normals[3 * i + 1] = nrm[i].Y;
            _mesh.Normals[3 * i + 2] = nrm[i].Z;
        }
        boundsMin = min;
        boundsMax = max;
        round = IsRound(v, min, max);
        // Depends on the box and roundness just found. A round mesh skips the grid and counts as
        // fully covering.
        fill = round ? Vector3.One : new Vector3(Fill(v, source.triangles, min, max, 0), Fill(v, source.triangles, min, max, 1), Fill(v, source.triangles, min, max, 2));
    }

    private static bool IsRound(Vector3[] vertices, Vector3 min, Vector3 max)
    {
        var half = (max - min) * 0.5f;
        float radius = half.X;
        // The three half-extents must agree within 2%, and a box with no width is rejected before
        // any distance is measured.
        if (vertices.Length < 8 || radius <= 0 || MathF.Abs(half.Y - radius) > radius * 0.02f || MathF.Abs(half.Z - radius) > radius * 0.02f) return false;
        var centre = (min + max) * 0.5f;
        // Equal extents are not enough: a cube's corners lie about 1.73 half-extents from the
        // centre, so it fails here.
        foreach (var p in vertices)
            if (MathF.Abs(Vector3.Distance(p, centre) - radius) > radius * 0.02f) return false;
        return true;
    }

    /// <summary>The share of a grid over the box's face across <paramref name="axis"/> that the triangles cover.</summary>
    internal static float Fill(Vector3[] vertices, ushort[] triangles, Vector3 min, Vector3 max, int axis)
    {
        const int Grid = 32;
        // The two axes that span the face: axis 0 gives 1 and 2, axis 1 gives 2 and 0.
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        float u0 = min[ua], v0 = min[va], du = max[ua] - u0, dv = max[va] - v0;
        // A face without area would divide by zero in Flat, so it counts as fully covered, as does
        // a mesh without triangles.
        if (du <= 1e-6f || dv <= 1e-6f || triangles.Length == 0) return 1f;
        Span<bool> covered = stackalloc bool[Grid * Grid];
        covered.Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = Flat(vertices[triangles[t]]);
            var b = Flat(vertices[triangles[t + 1]]);
            var c = Flat(vertices[triangles[t + 2]]);
            float area = Edge(a, b, c);
            // A triangle seen edge-on has no area; with a zero area all three weights would be
            // zero and pass the test below, marking its whole bounding range.
            if (MathF.Abs(area) < 1e-9f) continue;
            // A vertex on the box's far side maps to 32, so the range is clamped to the last cell,
            // 31.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(Grid - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(Grid - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Multiplying by the signed area makes the signs independent of winding, so
                    // front and back faces both count.
                    float w0 = Edge(b, c, p) * area, w1 = Edge(c, a, p) * area, w2 = Edge(a, b, p) * area;
                    if (w0 >= 0 && w1 >= 0 && w2 >= 0) covered[y * Grid + x] = true;
                }
        }
        int count = 0;
        foreach (bool cell in covered) if (cell) count++;
        // Overlapping triangles mark a cell only once. A single triangle over half the face covers
        // 528 of 1024 cell centres, about 0.52, since centres on its edge count.
        return count / (float)(Grid * Grid);

        Vector2 Flat(Vector3 p) => new((p[ua] - u0) / du * Grid, (p[va] - v0) / dv * Grid);
        static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }

    private void EnsureInstanceCapacity(int count)
    {
        if (count <= _capacity) return;
        // At least doubles, so slowly rising counts rarely reallocate: from 64, a request for 65
        // gives 128.
        int capacity = Math.Max(count, _capacity * 2);
        // The attribute settings below are recorded in the bound vertex array and refer to the
        // buffer bound at that time, so each new buffer needs them all set again.
        Rlgl.EnableVertexArray(_mesh.VaoId);
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Size, true);
        for (int i = 0; i < InstanceData.AttributeCount; i++)
        {
            uint location = (uint)(InstanceData.FirstLocation + i);
            Rlgl.EnableVertexAttribute(location);
            // Each attribute is four floats, so attribute i begins 16 * i bytes into an instance.
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.Size, i * 16);
            // Divisor 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexArray();
        _capacity = capacity;
    }

    public void Dispose()
    {
        // Raylib's mesh does not know of this buffer, so it is released separately; UnloadMesh
        // then frees the vertex array, its own buffers and the native arrays.
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        Raylib_cs.Raylib.UnloadMesh(_mesh);
    }
}
