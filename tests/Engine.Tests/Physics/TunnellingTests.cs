/*
 * Checks that fast balls do not pass through thin walls. The first test rolls balls along a tiled
 * course at speeds from 1 to 10 and, after each frame, measures how far the centre is from the
 * wall's middle plane; it also demands that the balls really came close. The second fires a tiny
 * ball at a foil and compares detection modes, with the discrete one expected to miss the wall.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TunnellingTests
{
    /// <summary>
    /// Together with HalfThickness this gives 0.375, the distance between the ball's centre and the
    /// wall's middle plane when they just touch.
    /// </summary>
    private const float Radius = 0.25f;
    private const float HalfThickness = 0.125f;

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(4f)]
    [InlineData(5f)]
    [InlineData(6f)]
    [InlineData(7f)]
    [InlineData(8f)]
    [InlineData(9f)]
    [InlineData(10f)]
    public void A_ball_rolling_on_a_box_course_never_passes_through_a_thin_wall(float speed)
    {
        using var f = new PhysicsWorldFixture();
        // A course of unit tiles, seams included, and two walls a quarter of a unit thick: one square, one slanted.
        for (int x = -2; x <= 12; x++)
            for (int z = -3; z <= 12; z++)
                f.Box($"Tile{x}_{z}", new Vector3(x, -0.5f, z), Vector3.One, "Block");
        var square = f.Box("Square", new Vector3(8, 0.5f, 0), new Vector3(2 * HalfThickness, 1, 5), "Block");
        var slanted = f.Box("Slanted", new Vector3(8, 0.5f, 7), new Vector3(2 * HalfThickness, 1, 9), "Block");
        slanted.eulerAngles = new Vector3(0, 30, 0);
        var runs = new[]
        {
            (wall: square, ball: f.Ball("Ball", new Vector3(0, Radius, 0), Radius)),
            (wall: slanted, ball: f.Ball("Ball2", new Vector3(0, Radius, 7), Radius)),
        };
        foreach (var (_, ball) in runs)
        {
            ball.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            ball.velocity = new Vector3(speed, 0, 0);
            // Spin of speed / Radius leaves the contact point at rest: at speed 10 that is 40
            // radians a second, negative about z for travel along +x.
            ball.angularVelocity = new Vector3(0, 0, -speed / Radius); // rolling, not sliding
        }

        // Holds the smallest gap seen between a ball and its wall, which the final assertion
        // needs.
        float closest = float.MaxValue;
        for (int frame = 0; frame < 600; frame++)
        {
            f.rt.RunFrame();
            foreach (var (wall, ball) in runs)
            {
                var offset = ball.node.position - wall.position;
                // A ball that slid past the wall's end or off the course went round it, not through it.
                float halfLength = wall.GetComponent<BoxCollider>()!.size.Z * 0.5f;
                // Such frames are skipped rather than ending the run, so a ball that comes back
                // alongside the wall is checked again.
                if (MathF.Abs(Vector3.Dot(offset, wall.forward)) > halfLength || ball.node.position.Y < 0) continue;
                // Signed distance of the ball's centre from the wall's middle plane, along the wall's thickness.
                float d = Vector3.Dot(offset, wall.right);
                // The balls start on the negative side, so touching means d = -0.375. The limit of
                // -0.345 allows 0.03 of penetration.
                Assert.True(d <= -(HalfThickness + Radius) + 0.03f, $"{ball.node.name} at {speed} u/s is through {wall.name} at frame {frame}: {ball.node.position}");
                // The gap is zero at contact and negative when the ball has sunk in.
                closest = MathF.Min(closest, -(HalfThickness + Radius) - d);
            }
        }
        // Without this, balls that stopped early or missed the walls would pass the loop
        // unchecked.
        Assert.True(closest < 0.05f, $"the balls came no nearer than {closest} to a wall");
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    public void Only_discrete_detection_lets_a_tiny_fast_ball_skip_a_foil_wall(CollisionDetectionMode mode, bool passes)
    {
        using var f = new PhysicsWorldFixture();
        f.Box("Foil", new Vector3(5, 0, 0), new Vector3(0.02f, 2, 2));
        var ball = f.Ball("Pellet", Vector3.Zero, 0.05f);
        ball.useGravity = false;
        ball.collisionDetectionMode = mode;
        // A step covers about 0.52, and the pellet overlaps the foil only while its centre is
        // between 4.94 and 5.06. Steps nine and ten put it near 4.70 and 5.22, so discrete
        // detection sees no overlap.
        ball.velocity = new Vector3(31.3f, 0, 0); // about half a unit per step
        f.rt.RunFrames(60);
        Assert.Equal(passes, ball.node.position.X > 5f);
    }
}
