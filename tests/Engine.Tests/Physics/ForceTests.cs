/*
 * Checks how forces, drag, sleep and kinematic moves turn into motion. Forces and move targets are
 * requests that take effect in the next step, so the tests make the request, run frames and then
 * read the velocity or pose. The expected numbers rest on a step of 1/60 second. Gravity is
 * switched off for the balls so that only the force or drag under test changes their speed.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ForceTests
{
    /// <summary>
    /// Force and Impulse are divided by the mass of 2, while Force and Acceleration are multiplied
    /// by the 1/60 second step. One unit thus gives 1 / 2 / 60, 1 / 60, 1 / 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.5f / 60f)]
    [InlineData(ForceMode.Acceleration, 1f / 60f)]
    [InlineData(ForceMode.Impulse, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void One_unit_of_each_force_mode_on_a_body_of_mass_two_changes_its_speed_by(ForceMode mode, float expected)
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.mass = 2f;
        ball.AddForce(new Vector3(1, 0, 0), mode);
        Assert.Equal(Vector3.Zero, ball.velocity); // forces apply in the step
        f.rt.RunFrame();
        Assert.Equal(expected, ball.velocity.X, 5);
        f.rt.RunFrame();
        Assert.Equal(expected, ball.velocity.X, 5); // nothing carries over to the next step
    }

    [Fact]
    public void A_force_off_centre_also_spins_the_body()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        // The push acts 0.5 above the centre, and (0, 0.5, 0) × (1, 0, 0) = (0, 0, -0.5), hence
        // the negative spin about z.
        ball.AddForceAtPosition(new Vector3(1, 0, 0), ball.position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        f.rt.RunFrame();
        Assert.True(ball.velocity.X > 0);
        Assert.True(ball.angularVelocity.Z < 0, $"spin {ball.angularVelocity}");
    }

    [Fact]
    public void Forces_wake_a_sleeping_body_and_kinematic_bodies_ignore_them()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.Sleep();
        f.rt.RunFrames(5);
        // The body has been put to sleep by hand, so the new speed can only show if the force
        // wakes it.
        ball.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        f.rt.RunFrames(2);
        Assert.False(ball.IsSleeping());
        Assert.Equal(2f, ball.velocity.Z, 4);

        var block = f.KinematicBlock("Block", new Vector3(5, 5, 0), Vector3.One);
        block.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        f.rt.RunFrames(10);
        Assert.Equal(new Vector3(5, 5, 0), block.node.position);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 0.7378f)]
    public void Drag_slows_a_body_by_its_rate_per_second(float drag, float expectedAfterOneSecond)
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.drag = drag;
        ball.velocity = new Vector3(2, 0, 0);
        // Sixty steps make one second. The speed is compared to one decimal place, so with drag 1
        // it only has to round to 0.7.
        f.rt.RunFrames(60);
        // Each step divides the speed by 1 + drag / 60, and (1 + 1/60)^60 is about 2.71.
        Assert.Equal(expectedAfterOneSecond, ball.velocity.X, 1);
    }

    [Fact]
    public void Moves_of_a_kinematic_body_land_exactly_on_their_targets()
    {
        using var f = new PhysicsWorldFixture();
        var block = f.KinematicBlock("Block", Vector3.Zero, Vector3.One);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Targets are worked out from i rather than added up, so the last one is 18 / 18 = 1 with
        // no rounding error and the position can be compared exactly.
        for (int i = 1; i <= 18; i++)
        {
            block.MoveRotation(Quaternion.Slerp(Quaternion.Identity, target, i / 18f));
            block.MovePosition(new Vector3(i / 18f, 0, 0));
            f.rt.RunFrame();
        }
        Assert.Equal(new Vector3(1, 0, 0), block.node.position);
        Near.Equal(target, block.node.rotation, 1e-6f);
        Near.Equal(target, block.rotation);
        // With no further targets the block must stay put; speed left over from the last move
        // would carry it past x 1.
        f.rt.RunFrames(5);
        Near.Equal(new Vector3(1, 0, 0), block.position);
    }
}
