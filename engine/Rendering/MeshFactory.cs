/*
 * Generates the built-in shapes in code. The methods lay out vertices with normals and texture
 * coordinates in a fresh MeshBuilder, then join neighbours by index arithmetic. Corner order need
 * not be consistent, because the builder orients each triangle by its normals; the normals must
 * therefore point outwards. Positions are repeated where normals or texture coordinates differ, as
 * at sharp edges and seams.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The built-in meshes, all centred on the origin and one unit across.</summary>
public static class MeshFactory
{
    /// <summary>A 1 × 1 × 1 box whose edges and corners are rounded by <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(float radius = 0.08f, int segments = 3, string name = "RoundedBox")
    {
        const float h = 0.5f;
        // Above 0.5 the strips of opposite sides would overlap; at exactly 0.5 the flat part has
        // no width and the builder drops its quads.
        float r = Math.Clamp(radius, 0f, h);
        segments = Math.Max(1, segments);
        // One axis of a face grid: the rounded strip (angles 45° to 0°), the flat part, then the other strip.
        var coords = new List<float>();
        // The tangent makes the normals turn by equal angles from line to line. With radius 0.08
        // and 3 segments this strip runs -0.5, -0.466, -0.441, -0.42, and the whole axis has 8
        // lines.
        for (int k = segments; k >= 0; k--) coords.Add(-h + r - r * MathF.Tan(MathF.PI / 4 * k / segments));
        for (int k = 0; k <= segments; k++) coords.Add(h - r + r * MathF.Tan(MathF.PI / 4 * k / segments));
        // Without rounding the strips shrink to repeated points, so two lines per axis do: 4
        // vertices a face, 24 in all.
        if (r <= 0) coords = [-h, h];
        var b = new MeshBuilder();
        var inner = new Vector3(h - r);
        // Opposite faces share their u and v axes, so one of each pair is listed with reversed
        // winding and relies on the builder to turn it.
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        int n = coords.Count;
        foreach (var (fn, fu, fv) in faces)
        {
            int start = b.count;
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    var p = fn * h + fu * coords[i] + fv * coords[j];
                    // The nearest point of the inner box is the centre of the rounding; going out
                    // from it by r lands on the rounded surface. On the flat part only the face
                    // axis differs, which gives the face normal.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    // A radius of 0 makes core equal p, leaving no direction to normalize, so the
                    // face normal is used.
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fn;
                    var pos = r > 0 ? core + normal * r : p;
                    b.Add(pos, normal, new Vector2(coords[i] + 0.5f, coords[j] + 0.5f));
                }
            }
            for (int j = 0; j < n - 1; j++)
                for (int i = 0; i < n - 1; i++)
                {
                    int a = start + j * n + i;
                    b.Quad(a, a + 1, a + n + 1, a + n);
                }
        }
        return b.Build(name);
    }

    /// <summary>A box with sharp edges (six flat faces).</summary>
    public static Mesh Box(string name = "Box") => RoundedBox(0, 1, name);

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int rings = 16, int slices = 24, string name = "Sphere")
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            // The extra last column repeats the first positions with u = 1, so the texture does
            // not run backwards across the last slice.
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2((float)j / slices, (float)i / rings));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                // A row holds slices + 1 vertices: with 24 slices, ring 1 starts at 25 and its
                // first cell joins 25, 26, 51 and 50. At the poles one triangle of each cell has
                // no area and is dropped.
                int a = i * (slices + 1) + j;
                b.Quad(a, a + 1, a + slices + 2, a + slices + 1);
            }
        return b.Build(name);
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with flat caps.</summary>
    public static Mesh Cylinder(int slices = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        for (int j = 0; j <= slices; j++)
        {
            float t = MathF.Tau * j / slices;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.Add(n * 0.5f + new Vector3(0, -0.5f, 0), n, new Vector2((float)j / slices, 0));
            b.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2((float)j / slices, 1));
        }
        // Even indices are the bottom rim and odd ones the top, so slice 0 joins 0, 2, 3 and 1.
        for (int j = 0; j < slices; j++) b.Quad(2 * j, 2 * j + 2, 2 * j + 3, 2 * j + 1);
        foreach (float y in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            // Caps need their own rim vertices, since the normal is vertical here but sideways on
            // the wall.
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.count;
            for (int j = 0; j <= slices; j++)
            {
                float t = MathF.Tau * j / slices;
                b.Add(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f), n, new Vector2(MathF.Cos(t) * 0.5f + 0.5f, MathF.Sin(t) * 0.5f + 0.5f));
            }
            for (int j = 0; j < slices; j++) b.Triangle(centre, first + j, first + j + 1);
        }
        return b.Build(name);
    }

    /// <summary>A 1 × 1 square in the x-z plane facing up, split into a grid so it can be deformed.</summary>
    public static Mesh Plane(int divisions = 4, string name = "Plane")
    {
        var b = new MeshBuilder();
        // Four divisions need five points per side: 25 vertices for 16 cells.
        int n = divisions + 1;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float u = (float)i / divisions, v = (float)j / divisions;
                b.Add(new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new Vector2(u, v));
            }
        for (int j = 0; j < divisions; j++)
            for (int i = 0; i < divisions; i++)
            {
                int a = j * n + i;
                b.Quad(a, a + 1, a + n + 1, a + n);
            }
        return b.Build(name);
    }

    /// <summary>A 1 × 1 square in the x-y plane facing -z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        // Here v runs downwards, from 1 at the lower edge to 0 at the upper one.
        int a = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int c = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int d = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int e = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Quad(a, c, d, e);
        return b.Build(name);
    }
}
