/*
 * Checks that constraint flags stop motion or spin on the chosen axes and leave the others free.
 * The theories pair a flag with an axis index, drive the ball equally on x, y and z, and then look
 * at the result one axis at a time through Component. Gravity is off there so that it cannot add
 * to y; the freeze-all test leaves it on as part of the load.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ConstraintTests
{
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    public void A_frozen_position_axis_holds_while_the_others_move_and_moves_again_once_restored(RigidbodyConstraints flag, int axis)
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        var start = ball.node.position;
        ball.constraints = flag;
        ball.velocity = new Vector3(1, 1, 1);
        // At 1 unit per second, 60 frames move a free axis by 1 unit.
        f.rt.RunFrames(60);

        var moved = ball.node.position - start;
        for (int i = 0; i < 3; i++)
        {
            if (i == axis) Assert.Equal(0f, Component(moved, i), 5);
            else Assert.Equal(1f, Component(moved, i), 2);
        }

        ball.constraints = RigidbodyConstraints.None;
        // The velocity is set afresh so that the released axis has speed again, whatever the
        // freeze did to it.
        ball.velocity = new Vector3(1, 1, 1);
        var before = ball.node.position;
        f.rt.RunFrames(60);
        Assert.Equal(1f, Component(ball.node.position - before, axis), 2);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotationX, 0)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 1)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, 2)]
    public void A_frozen_rotation_axis_takes_no_spin_about_it(RigidbodyConstraints flag, int axis)
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.constraints = flag;
        // VelocityChange leaves inertia out, so a free axis gains 1 radian per second. The frame
        // has to run first because the torque is applied in the step.
        ball.AddTorque(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        f.rt.RunFrame();
        var spin = ball.angularVelocity;
        for (int i = 0; i < 3; i++)
        {
            if (i == axis) Assert.Equal(0f, Component(spin, i), 5);
            else Assert.Equal(1f, Component(spin, i), 2);
        }
    }

    [Fact]
    public void Freeze_all_keeps_a_body_in_place_against_gravity_and_a_push()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.constraints = RigidbodyConstraints.FreezeAll;
        ball.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        f.rt.RunFrames(60);
        Near.Equal(new Vector3(0, 5, 0), ball.node.position);
        Assert.Equal(Quaternion.Identity, ball.node.rotation);
    }

    /// <summary>
    /// Index 0 gives X, 1 gives Y and any other value gives Z, matching the axis numbers in the
    /// InlineData rows.
    /// </summary>
    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
