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
        Assert.True(HaloShape.TryMeasure(Min, Max, round: true, world * worldToClip, HalfWindow, out var shape));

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
        Assert.True(HaloShape.TryMeasure(Min, Max, round: true, world * FacingOrthographic(), HalfWindow, out var shape));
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
        Assert.True(HaloShape.TryMeasure(Min, Max, round: false, world * worldToClip, HalfWindow, out var shape), name);
        float area = MathF.PI * shape.major * shape.minor;
        if (expectedArea == 0) expectedArea = ProjectedBoxArea(world * worldToClip);
        Assert.Equal(expectedArea, area, expectedArea * 0.01f);
    }

    [Fact]
    public void A_ball_behind_the_eye_has_no_halo()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 8, -12), Vector3.Zero, Vector3.UnitY);
        var worldToClip = view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9, 0.1f, 100f);
        Assert.False(HaloShape.TryMeasure(Min, Max, round: true, Matrix4x4.CreateTranslation(0, 10, -16) * worldToClip, HalfWindow, out _));
        Assert.True(HaloShape.TryMeasure(Min, Max, round: true, worldToClip, HalfWindow, out _));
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
