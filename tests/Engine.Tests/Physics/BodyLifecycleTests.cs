/*
 * Checks how bodies and colliders enter, leave and change state in the physics world as their
 * nodes do. Each test builds a fresh PhysicsWorldFixture, runs some frames, changes a node or body
 * from code, and then compares counts, raycasts, positions and velocities. Deactivation takes
 * effect at once, while destruction waits for the end of the frame. The expected distances rest on
 * 60 frames making one second.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyLifecycleTests
{
    [Fact]
    public void Deactivating_a_block_takes_it_out_of_the_world_and_reactivating_puts_it_back()
    {
        using var f = new PhysicsWorldFixture();
        var floor = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        f.rt.RunFrames(30);

        floor.SetActive(false);
        Assert.Equal(0, f.physics.staticColliderCount);
        // The ray starts at x = 5, away from the ball at x = 0, so only the floor can be hit.
        Assert.False(f.physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out _, 20f));
        f.rt.RunFrames(30);
        Assert.True(ball.node.position.Y < 0, "the ball falls through where the floor was");

        floor.SetActive(true);
        Assert.True(f.physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(floor, hit.node);
    }

    [Fact]
    public void Deactivating_a_body_freezes_it_and_keeps_its_velocity_for_when_it_comes_back()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        ball.velocity = new Vector3(1, 0, 0);
        f.rt.RunFrames(10);
        ball.node.SetActive(false);
        Assert.Equal(0, f.physics.bodyCount);
        var held = ball.node.position;
        f.rt.RunFrames(30);
        // Exact equality, since a body out of the world must not move at all.
        Assert.Equal(held, ball.node.position);

        ball.node.SetActive(true);
        Assert.Equal(1, f.physics.bodyCount);
        f.rt.RunFrames(60);
        // The kept velocity of 1 unit a second over 60 frames adds one unit, measured from where
        // the body was held.
        Assert.Equal(held.X + 1f, ball.node.position.X, 2);
    }

    [Fact]
    public void A_destroyed_node_leaves_the_world_at_the_end_of_the_frame()
    {
        using var f = new PhysicsWorldFixture();
        var block = f.Box("Block", Vector3.Zero, Vector3.One);
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        ball.node.AddComponent<ContactJournal>();
        f.rt.scenes.Destroy(block);
        // Destroy only marks the node: the collider is still counted until the next frame has run.
        Assert.Equal(1, f.physics.staticColliderCount);
        f.rt.RunFrame();
        Assert.Equal(0, f.physics.staticColliderCount);
        f.rt.scenes.Destroy(ball.node);
        f.rt.RunFrame();
        Assert.Equal(0, f.physics.bodyCount);
    }

    [Fact]
    public void Moving_a_dynamic_body_node_by_code_teleports_it_and_keeps_its_velocity()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", Vector3.Zero);
        ball.useGravity = false;
        ball.velocity = new Vector3(0, 0, 3);
        f.rt.RunFrames(10);
        ball.node.position = new Vector3(0, 1000, 0);
        f.rt.RunFrame();
        // The assignment resets z to 0, and the one frame after it adds 3 / 60 = 0.05 from the
        // kept velocity.
        Near.Equal(new Vector3(0, 1000, 0.05f), ball.node.position, 1e-3f);
        Near.Equal(new Vector3(0, 0, 3), ball.velocity, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_and_a_dynamic_one_writes_its_pose_to_its_node()
    {
        using var f = new PhysicsWorldFixture();
        var block = f.KinematicBlock("Block", new Vector3(0, 5, 0), Vector3.One);
        block.node.position = new Vector3(3, 5, 0);
        f.rt.RunFrame();
        // For a kinematic body the node leads: moving the node is enough, and the body has caught
        // up after one frame.
        Near.Equal(new Vector3(3, 5, 0), block.position);

        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        ball.angularVelocity = new Vector3(0, 2, 0);
        f.rt.RunFrames(30);
        // For a dynamic body the direction is reversed: after the frames the node holds exactly
        // the pose of the body. The two checks below make sure that it really fell and turned.
        Assert.Equal(ball.position, ball.node.position);
        Assert.Equal(ball.rotation, ball.node.rotation);
        Assert.True(ball.node.position.Y < 5f);
        Assert.True(MathF.Abs(ball.node.eulerAngles.Y) > 1f);
    }

    [Fact]
    public void Sleep_and_wake_up_switch_a_body_off_and_on()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        Assert.False(ball.IsSleeping());
        ball.Sleep();
        Assert.True(ball.IsSleeping());
        f.rt.RunFrames(30);
        Assert.True(ball.IsSleeping());
        // Gravity is still on for this ball, so an unchanged height shows that a sleeping body is
        // not simulated.
        Near.Equal(new Vector3(0, 5, 0), ball.node.position);
        Assert.Equal(Vector3.Zero, ball.velocity);

        ball.WakeUp();
        Assert.False(ball.IsSleeping());
        f.rt.RunFrames(30);
        Assert.True(ball.node.position.Y < 4.5f);
    }

    [Fact]
    public void A_body_made_kinematic_stops_and_made_dynamic_again_falls()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        // Lets the ball pick up speed first, so that the zero velocity below comes from becoming
        // kinematic.
        f.rt.RunFrames(10);
        ball.isKinematic = true;
        var held = ball.node.position;
        f.rt.RunFrames(30);
        Assert.Equal(held, ball.node.position);
        Assert.Equal(Vector3.Zero, ball.velocity);

        ball.isKinematic = false;
        f.rt.RunFrames(30);
        // Measured from the held height, so the fall must have happened after the switch back to
        // dynamic.
        Assert.True(ball.node.position.Y < held.Y - 0.5f);
    }
}
