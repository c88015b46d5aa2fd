/*
 * Checks ScreenBounds.OfBox, ScreenBounds.OfQuad and the PixelRect operations against results
 * worked out separately. Camera supplies a world-to-clip matrix with its viewport, and Pixel
 * projects single points through the same matrix, so a rectangle can be compared with where points
 * really land. Matrices here act on row vectors, so products read left to right: local to world,
 * then view, then projection. Rectangles include x0 and y0 but exclude x1 and y1, which the
 * assertions rely on.
 */
using System.Numerics;
using Engine.Raylib;

namespace Smoke.Tests.Rendering;

/// <summary>
/// The pixels an item may cover decide which items a region's second drawing leaves out and where the bloom is
/// made: a rectangle that misses a pixel the item draws would cut its glow.
/// </summary>
public class ScreenBoundsTests
{
    private static readonly PixelRect Window = new(0, 0, 1280, 720);

    /// <summary>
    /// "viewport" has no case of its own in Camera: it takes the default arm, as a misspelt name
    /// would.
    /// </summary>
    public static TheoryData<string> Cameras => new() { "orthographic", "perspective", "viewport" };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Every_point_of_a_box_projects_inside_its_rectangle_and_the_rectangle_is_tight(string camera)
    {
        var (worldToClip, viewport) = Camera(camera);
        // The fixed seed repeats the same boxes on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var min = new Vector3(Next(random, -3, 3), Next(random, -1, 1), Next(random, -3, 3));
            var max = min + new Vector3(Next(random, 0.01f, 2), Next(random, 0.01f, 2), Next(random, 0.01f, 2));
            // The box turns about the origin before it moves. Its corners stay within 7.7 units of
            // its own origin and the shift brings it at most 4.2 nearer the eye, which is 14.4
            // away, so each point stays in front of the eye and Pixel can divide by W.
            var world = Matrix4x4.CreateFromYawPitchRoll(Next(random, 0, 6), Next(random, 0, 6), 0) * Matrix4x4.CreateTranslation(Next(random, -5, 5), 0, Next(random, -5, 5));
            var localToClip = world * worldToClip;
            var rect = ScreenBounds.OfBox(min, max, localToClip, viewport);

            float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
            for (int k = 0; k < 64; k++)
            {
                // The base-4 digits of k pick one of four steps on each axis: k = 27 gives 3, 2,
                // 1, the point at (1, 2/3, 1/3) of the box. Digits 0 and 3 reach the eight
                // corners.
                var p = Vector3.Lerp(min, max, new Vector3(k & 3, (k >> 2) & 3, k >> 4) / 3f);
                var (x, y) = Pixel(Vector4.Transform(new Vector4(p, 1), localToClip), viewport);
                // The extremes also take in points off the viewport, so this must come before the
                // skip below; the result is clipped afterwards.
                lx = MathF.Min(lx, x); ly = MathF.Min(ly, y); hx = MathF.Max(hx, x); hy = MathF.Max(hy, y);
                if (x < viewport.x0 || y < viewport.y0 || x >= viewport.x1 || y >= viewport.y1) continue;
                Assert.True(x >= rect.x0 && x < rect.x1 && y >= rect.y0 && y < rect.y1, $"{p} shows at ({x}, {y}), outside {rect}");
            }
            // A box wholly in front of the eye has its screen extremes at its corners, which the
            // grid includes, so these are its true bounds. Rounding outwards keeps partly covered
            // pixels: 10.2 to 14.1 becomes 10 to 15.
            var exact = new PixelRect((int)MathF.Floor(lx), (int)MathF.Floor(ly), (int)MathF.Ceiling(hx), (int)MathF.Ceiling(hy)).Intersect(viewport);
            Assert.True(rect.width <= exact.width + 4 && rect.height <= exact.height + 4, $"{rect} for a box seen on {exact}");
        }
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_may_cover_the_whole_viewport()
    {
        // Corners behind the eye have a negative W, and dividing by it would mirror them to the
        // wrong side, so only the whole viewport is a sure answer.
        var (worldToClip, viewport) = Camera("perspective");
        // the eye is at (0, 8, -12): this box holds it
        var rect = ScreenBounds.OfBox(new Vector3(-1, 7, -13), new Vector3(1, 9, -11), worldToClip, viewport);
        Assert.Equal(viewport, rect);
    }

    [Fact]
    public void A_box_off_to_the_side_covers_nothing()
    {
        // This view is about 35.6 units wide and centred on the origin, so it ends near 17.8, far
        // short of x = 200.
        var (worldToClip, viewport) = Camera("orthographic");
        var rect = ScreenBounds.OfBox(new Vector3(200, 0, 0), new Vector3(201, 1, 1), worldToClip, viewport);
        Assert.True(rect.isEmpty, rect.ToString());
        Assert.False(rect.Overlaps(viewport));
    }

    [Fact]
    public void A_camera_facing_quad_covers_its_size_on_the_screen()
    {
        var (worldToClip, viewport) = Camera("orthographic");
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 8, -12), Vector3.Zero, Vector3.UnitY);
        // The first two rows of the inverted view are the camera's right and up axes in world
        // space, which makes the quad face the camera.
        Matrix4x4.Invert(view, out var cameraToWorld);
        var right = Vector3.Normalize(new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13));
        var up = Vector3.Normalize(new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23));
        var rect = ScreenBounds.OfQuad(Vector3.Zero, right, up, 0.5f, worldToClip, viewport);
        // one unit of a view 20 units high on 720 pixels: 36 pixels, and a pixel more on each side at most
        Assert.InRange(rect.height, 36, 36 + 4);
        // The width has the same scale: 1280 pixels over 35.6 units is again 36 per unit.
        Assert.InRange(rect.width, 36, 36 + 4);
        // The camera looks at the origin, so the quad's centre falls on (640, 360), the middle of
        // this 2 by 2 rectangle.
        Assert.True(rect.Overlaps(new PixelRect(639, 359, 641, 361)), rect.ToString());
    }

    /// <summary>
    /// The rows are a partial overlap, two rectangles that only share the edge x = 10, one of zero
    /// width, and one inside another that starts at negative coordinates. Where nothing overlaps,
    /// the intersection has to be all zeros.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 20, 20, true, 5, 5, 10, 10)]
    [InlineData(0, 0, 10, 10, 10, 0, 20, 10, false, 0, 0, 0, 0)]
    [InlineData(0, 0, 10, 10, 0, 0, 0, 10, false, 0, 0, 0, 0)]
    [InlineData(-5, -5, 3, 3, 0, 0, 1, 1, true, 0, 0, 1, 1)]
    public void Rectangles_meet_only_where_both_have_pixels(int ax0, int ay0, int ax1, int ay1, int bx0, int by0, int bx1, int by1,
        bool overlap, int ix0, int iy0, int ix1, int iy1)
    {
        var a = new PixelRect(ax0, ay0, ax1, ay1);
        var b = new PixelRect(bx0, by0, bx1, by1);
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
        Assert.Equal(new PixelRect(ix0, iy0, ix1, iy1), a.Intersect(b));
        // Empty must leave the other operand unchanged on either side, even the zero-width b of
        // the third row.
        Assert.Equal(a, a.Union(PixelRect.Empty));
        Assert.Equal(b, PixelRect.Empty.Union(b));
    }

    private static (Matrix4x4 worldToClip, PixelRect viewport) Camera(string kind)
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 8, -12), Vector3.Zero, Vector3.UnitY);
        // The last arm shows 12 by 10 units on 600 by 500 pixels, 50 per unit, in a viewport that
        // starts at (400, 100), so a forgotten offset shows up.
        return kind switch
        {
            "orthographic" => (view * Matrix4x4.CreateOrthographic(20f * 16 / 9, 20f, 0.1f, 100f), Window),
            "perspective" => (view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9, 0.1f, 100f), Window),
            _ => (view * Matrix4x4.CreateOrthographic(12f, 10f, 0.1f, 100f), new PixelRect(400, 100, 1000, 600)),
        };
    }

    /// <summary>
    /// Divides by W and maps -1..1 onto the viewport: 0 across 400..1000 gives 700. Y is not
    /// flipped, so clip -1 lands on y0.
    /// </summary>
    private static (float x, float y) Pixel(Vector4 clip, PixelRect viewport) =>
        (viewport.x0 + (clip.X / clip.W * 0.5f + 0.5f) * viewport.width, viewport.y0 + (clip.Y / clip.W * 0.5f + 0.5f) * viewport.height);

    private static float Next(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
}
