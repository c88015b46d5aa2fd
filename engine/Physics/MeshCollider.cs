/*
 * Keeps a vertex array and an index array, and turns them into physics shapes and world bounds on
 * request. Each setter and SetMesh stores its data, then calls ShapeChanged. CreateShapes builds
 * either a single hull or one shape per triangle, while ComputeBounds works straight from the
 * vertices and needs no shapes to exist.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider from a mesh in the node's local space. Convex: the hull of the vertices (the shaped blocks of a course).
/// Concave: one shape per triangle, for static and kinematic bodies only; a moving body uses the hull instead.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private bool _convex = true;

    /// <summary>
    /// The array is held, not copied: editing its elements in place calls nothing, so assign it
    /// again to signal the change. Null becomes empty.
    /// </summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Vertex indices, three per triangle; only a concave collider needs them.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            ShapeChanged();
        }
    }

    public bool convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Both fields are set before the single ShapeChanged, so new vertices are never announced with
    /// old indices.
    /// </summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        _vertices = meshVertices ?? [];
        _triangles = meshTriangles ?? [];
        ShapeChanged();
    }

    /// <summary>From a drawing mesh's 16-bit index list.</summary>
    public void SetMesh(Vector3[] meshVertices, ReadOnlySpan<ushort> meshTriangles)
    {
        var indices = new int[meshTriangles.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = meshTriangles[i];
        SetMesh(meshVertices, indices);
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> output, bool allowConcave)
    {
        if (_vertices.Length == 0) return;
        // With fewer than three indices there is no triangle, so a concave collider falls back to
        // the hull without a warning.
        bool concave = !_convex && _triangles.Length >= 3;
        if (concave && !allowConcave)
        {
            log.Warning($"MeshCollider on {node.GetPath()}: a concave mesh cannot move with a dynamic body; its convex hull is used");
            concave = false;
        }
        var scaled = new JVector[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = (_vertices[i] * scale).ToJ();
        try
        {
            if (concave)
            {
                var mesh = new TriangleMesh(scaled, _triangles, ignoreDegenerated: true);
                // Degenerate triangles are dropped by the mesh, so the count comes from
                // mesh.Indices, not from _triangles.
                for (int i = 0; i < mesh.Indices.Length; i++) output.Add(new ColliderTriangleShape(this, mesh, i));
            }
            else
            {
                output.Add(new ColliderHullShape(this, scaled));
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // A failure ends here as a log entry; shapes already added to output stay there.
            log.Error($"MeshCollider on {node.GetPath()}: the mesh gives no usable shape ({e.Message})");
        }
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale)
    {
        if (_vertices.Length == 0) return new Bounds(Vector3.Transform(center, localToWorld), Vector3.Zero);
        var first = Vector3.Transform(_vertices[0] + center, localToWorld);
        var min = first;
        var max = first;
        for (int i = 1; i < _vertices.Length; i++)
        {
            // Transforming each vertex before taking extremes keeps the box tight: points at ±1 on
            // X and Y, turned 45° about Z, give ±0.707, where a turned local box would give
            // ±1.414.
            var p = Vector3.Transform(_vertices[i] + center, localToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
