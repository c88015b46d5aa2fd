/*
 * Checks the conversions of an orthographic camera between world, screen and viewport space, and
 * the rays it casts from screen points. A RenderingFixture sets the screen size and supplies the
 * camera; points are then converted and compared with worked-out pixels or sent through both
 * directions. Screen and viewport points carry the depth along the view direction in z, which is
 * what makes the way back to the world possible. VectorComparer gives the comparisons a tolerance
 * where rounding is expected.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraConversionTests
{
    [Fact]
    public void A_camera_looking_along_z_puts_its_axis_at_the_screen_centre_and_its_size_at_the_top_edge()
    {
        using var f = new RenderingFixture();
        // The camera size is half the visible height, so size 5 shows 10 units on 720 rows, or 72
        // pixels a unit.
        f.Rendering.screen.Set(1280, 720, 96);
        var cam = f.Camera(size: 5);

        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // Screen y grows downwards: world up is the top row.
        Assert.Equal(new Vector3(640, 0, 10), cam.WorldToScreenPoint(new Vector3(0, 5, 10)));
        // Half the visible width is 5 * 16 / 9, about 8.89 units, which lands on the right edge at
        // 1280. The fraction is not exact in a float, hence the tolerance.
        Assert.Equal(new Vector3(1280, 360, 3), cam.WorldToScreenPoint(new Vector3(5 * 16f / 9f, 0, 3)), new VectorComparer(1e-3f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(640, 360, 0)));
        // Viewport y grows downwards as well, so the bottom row 720 gives 1, and z passes through
        // unchanged.
        Assert.Equal(new Vector3(0.25f, 1f, 7), cam.ScreenToViewportPoint(new Vector3(320, 720, 7)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 1280, 720)]
    [InlineData(-6.47f, 12.86f, -13.88f, 40f, 25f, 0f, 5.5f, 1280, 720)]
    [InlineData(3f, -2f, 8f, -20f, 170f, 15f, 2f, 800, 1280)]
    [InlineData(100f, 50f, -300f, 89f, -45f, 0f, 40f, 1920, 1080)]
    public void World_points_come_back_from_the_screen_where_they_were(float px, float py, float pz, float rx, float ry, float rz, float size, int w, int h)
    {
        using var f = new RenderingFixture();
        f.Rendering.screen.Set(w, h, 96);
        var cam = f.Camera(new Vector3(px, py, pz), new Vector3(rx, ry, rz), size);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -2, 4), new Vector3(-7, 3, 12), cam.node.position + cam.node.forward * 20 };
        foreach (var world in points)
        {
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            // The allowed error grows with the distance from the world origin, as float rounding
            // does: 0.001 near it, about 0.3 for a point 300 units out.
            Assert.True(Vector3.Distance(world, back) < 1e-3f * MathF.Max(1, world.Length()), $"{world} went to {screen} and came back as {back}");
        }
        // The same trip in the other direction, from an off-centre screen point at depth 6.
        var sample = new Vector3(w * 0.3f, h * 0.8f, 6);
        Assert.Equal(sample, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(sample)), new VectorComparer(1e-2f));
        Assert.Equal(sample, cam.ViewportToScreenPoint(cam.ScreenToViewportPoint(sample)), new VectorComparer(1e-4f));
    }

    [Fact]
    public void A_ray_through_a_screen_point_starts_on_the_near_plane_and_passes_through_what_is_drawn_there()
    {
        using var f = new RenderingFixture();
        var cam = f.Camera(new Vector3(-6, 12, -14), new Vector3(40, 25, 0), 5.5f);
        cam.nearClipPlane = 0.3f;
        var target = new Vector3(2, 0.5f, 1);
        var screen = cam.WorldToScreenPoint(target);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(1f, ray.direction.Length(), 4);
        // In an orthographic view the rays are parallel, so even an off-centre point gets the
        // camera's forward direction.
        Assert.Equal(cam.node.forward, ray.direction, new VectorComparer(1e-5f));
        Assert.Equal(0.3f, Vector3.Dot(ray.origin - cam.node.position, cam.node.forward), 3);
        // screen.Z is measured from the camera but the ray starts 0.3 further on, so that much is
        // taken off the distance.
        Assert.True(Vector3.Distance(target, ray.GetPoint(screen.Z - 0.3f)) < 1e-3f);
    }

    [Fact]
    public void The_viewport_rect_limits_the_pixel_rect_and_the_conversions_follow_it()
    {
        using var f = new RenderingFixture();
        f.Rendering.screen.Set(1000, 500, 96);
        var cam = f.Camera(size: 1);
        // The right half of a 1000 by 500 screen: 500 pixels wide from x = 500, hence square with
        // an aspect of 1.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);

        Assert.Equal(new Rect(500, 0, 500, 500), cam.pixelRect);
        Assert.Equal(1f, cam.aspect);
        // The camera's axis falls in the middle of its own rect, 500 + 250 = 750, not in the
        // middle of the screen.
        Assert.Equal(new Vector3(750, 250, 2), cam.WorldToScreenPoint(new Vector3(0, 0, 2)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(750, 250, 0)));
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors may count as equal without being identical, so a constant hash is what keeps
        /// equal ones from hashing differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
