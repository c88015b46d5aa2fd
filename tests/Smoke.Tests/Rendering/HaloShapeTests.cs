using System.Numerics;
using Engine.Raylib;

namespace Smoke.Tests.Rendering;

/// <summary>
/// A glowing item's halo is the blur of the ellipse <see cref="HaloShape"/> gives: a wrong centre, size or slant
/// moves the glow off the item or makes it too strong or too faint.
/// </summary>
public class HaloShapeTests
{
    private static readonly Vector2 HalfWindow = new(640, 360);
    private static readonly Vector3 Min = new(-0.5f), Max = new(0.5f);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(3f, 0.5f, -2f, 1f)]
    [InlineData(-4f, 1f, 5f, 2.5f)]
    public void A_ball_shows_as_the_circle_an_orthographic_camera_sees(float x, float y, float z, float scale)
    {
        var worldToClip = Orthographic();
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.True(HaloShape.TryMeasure(Min, Max, round: true, Vector3.One, world * worldToClip, HalfWindow, out var shape));

        // a view 20 units high on 720 pixels: 36 pixels a unit, whatever the ball's own turn
        Assert.Equal(18f * scale, shape.major, 0.01f);
        Assert.Equal(18f * scale, shape.minor, 0.01f);
        var centre = Vector4.Transform(new Vector4(x, y, z, 1), worldToClip);
        Assert.Equal(centre.X, shape.centre.X, 1e-4f);
        Assert.Equal(centre.Y, shape.centre.Y, 1e-4f);
        // the nearest point of the ball is in front of its centre: the halo is not hidden by the ball itself
        var eye = Vector3.Normalize(new Vector3(0, 8, -12));
        var front = Vector4.Transform(new Vector4(new Vector3(x, y, z) + eye * 0.5f * scale, 1), worldToClip);
        Assert.True(shape.centre.Z <= front.Z + 1e-5f, $"halo at depth {shape.centre.Z}, the ball's front at {front.Z}");
    }

    [Fact]
    public void A_stretched_ball_is_an_ellipse_along_its_stretch()
    {
        var world = Matrix4x4.CreateScale(3f, 1f, 1f);
        Assert.True(HaloShape.TryMeasure(Min, Max, round: true, Vector3.One, world * FacingOrthographic(), HalfWindow, out var shape));
        Assert.Equal(54f, shape.major, 0.01f);
        Assert.Equal(18f, shape.minor, 0.01f);
        Assert.Equal(1f, MathF.Abs(shape.majorAxis.X), 1e-4f);
    }

    public static TheoryData<string, float, float, float> Boxes => new()
    {
        // a box seen face on, then turned: the ellipse keeps the area the box covers on the screen (pixels²)
        { "face on", 0f, 0f, 36f * 36f },
        { "a flat tile face on", 0f, 0f, 36f * 36f },
        { "turned a quarter", MathF.PI / 4, 0f, 36f * 36f * MathF.Sqrt(2f) },
        { "tilted", MathF.PI / 4, MathF.PI / 5, 0f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_shows_as_an_ellipse_of_the_area_it_covers(string name, float yaw, float pitch, float expectedArea)
    {
        var size = name.Contains("flat") ? new Vector3(1f, 1f, 0.01f) : Vector3.One;
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0);
        var worldToClip = FacingOrthographic();
        Assert.True(HaloShape.TryMeasure(Min, Max, round: false, Vector3.One, world * worldToClip, HalfWindow, out var shape), name);
        float area = MathF.PI * shape.major * shape.minor;
        if (expectedArea == 0) expectedArea = ProjectedBoxArea(world * worldToClip);
        Assert.Equal(expectedArea, area, expectedArea * 0.01f);
    }

    public static TheoryData<string, int, float> Fills => new()
    {
        // a mesh, the axis it is seen along, the share of its box's face it covers
        { "box", 0, 1f },
        { "box", 2, 1f },
        { "half square", 2, 0.5f },
        { "ring", 2, 0.75f },
        // edge on, a ring with no thickness covers nothing
        { "ring", 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_mesh_fills_the_share_of_its_box_it_covers_seen_along_an_axis(string mesh, int axis, float expected)
    {
        var (vertices, triangles) = mesh switch
        {
            "box" => (Engine.Rendering.MeshFactory.Box().vertices, Engine.Rendering.MeshFactory.Box().triangles),
            "half square" => (new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0) }, new ushort[] { 0, 1, 2 }),
            _ => SquareRing(),
        };
        var min = new Vector3(-0.5f, -0.5f, -0.05f);
        var max = new Vector3(0.5f, 0.5f, 0.05f);
        if (mesh == "box") (min, max) = (Min, Max);
        Assert.Equal(expected, GpuMesh.Fill(vertices, triangles, min, max, axis), 0.02f);
    }

    [Fact]
    public void A_halo_is_weighed_by_what_its_mesh_fills_of_the_faces_seen()
    {
        // a square ring seen face on covers three quarters of its square; edge on, all of its thin side
        var fill = new Vector3(1f, 1f, 0.75f);
        var ring = Matrix4x4.CreateScale(1f, 1f, 0.1f);
        Assert.True(HaloShape.TryMeasure(Min, Max, round: false, fill, ring * FacingOrthographic(), HalfWindow, out var faceOn));
        Assert.Equal(0.75f, faceOn.fill, 0.01f);
        Assert.True(HaloShape.TryMeasure(Min, Max, round: false, fill, ring * Matrix4x4.CreateRotationY(MathF.PI / 2) * FacingOrthographic(), HalfWindow, out var side));
        Assert.Equal(1f, side.fill, 0.01f);
    }

    /// <summary>A flat square with a square hole of half its side: three quarters of the square.</summary>
    private static (Vector3[] vertices, ushort[] triangles) SquareRing()
    {
        var v = new Vector3[8];
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1 : 1, y = (i & 2) == 0 ? -1 : 1;
            v[i] = new Vector3(x * 0.5f, y * 0.5f, 0);
            v[4 + i] = new Vector3(x * 0.25f, y * 0.25f, 0);
        }
        // outer corners 0 (-,-) 1 (+,-) 2 (-,+) 3 (+,+); inner 4..7 the same
        ushort[] t = [0, 1, 5, 0, 5, 4, 1, 3, 7, 1, 7, 5, 3, 2, 6, 3, 6, 7, 2, 0, 4, 2, 4, 6];
        return (v, t);
    }

    [Fact]
    public void A_ball_behind_the_eye_has_no_halo()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 8, -12), Vector3.Zero, Vector3.UnitY);
        var worldToClip = view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9, 0.1f, 100f);
        Assert.False(HaloShape.TryMeasure(Min, Max, round: true, Vector3.One, Matrix4x4.CreateTranslation(0, 10, -16) * worldToClip, HalfWindow, out _));
        Assert.True(HaloShape.TryMeasure(Min, Max, round: true, Vector3.One, worldToClip, HalfWindow, out _));
    }

    private static Matrix4x4 Orthographic() =>
        Matrix4x4.CreateLookAt(new Vector3(0, 8, -12), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(20f * 16 / 9, 20f, 0.1f, 100f);

    // looking straight along -z onto the x-y plane
    private static Matrix4x4 FacingOrthographic() =>
        Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(20f * 16 / 9, 20f, 0.1f, 100f);

    /// <summary>The box's outline on the screen: the convex hull of its eight corners, in pixels².</summary>
    private static float ProjectedBoxArea(Matrix4x4 localToClip)
    {
        var corners = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            var p = Vector4.Transform(new Vector4((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f, 1), localToClip);
            corners.Add(new Vector2(p.X, p.Y) * HalfWindow);
        }
        corners.Sort((u, v) => u.X != v.X ? u.X.CompareTo(v.X) : u.Y.CompareTo(v.Y));
        // monotone chain, then the shoelace formula
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var c in pass == 0 ? corners : Enumerable.Reverse(corners))
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], c) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(c);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        float area = 0;
        for (int i = 0; i < hull.Count; i++)
        {
            var u = hull[i];
            var v = hull[(i + 1) % hull.Count];
            area += u.X * v.Y - v.X * u.Y;
        }
        return MathF.Abs(area) * 0.5f;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
