/*
 * Checks tweens that move or turn a kinematic body through the physics step instead of setting its
 * node directly. WithTweens adds the tween module to the physics fixture, and each test starts a
 * tween on a block, runs frames at 60 to the second and checks where the block, and in one test
 * the ball it pushes, ends up.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tweening;

namespace Engine.Tests.Physics;

public class BodyTweenTests
{
    private static PhysicsWorldFixture WithTweens()
    {
        var f = new PhysicsWorldFixture();
        // Registered after physics on purpose: the moves still come after the tweens of the same step.
        f.rt.AddModule(new TweenModule());
        return f;
    }

    [Fact]
    public void A_physics_step_tween_of_a_kinematic_block_pushes_the_ball_and_ends_on_its_target()
    {
        using var f = WithTweens();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(1, 0.5f, 0));
        var block = f.KinematicBlock("Block", new Vector3(-1, 0.5f, 0), Vector3.One);
        // Lets the ball settle on the floor before the push begins.
        f.rt.RunFrames(60);
        bool completed = false;
        f.rt.tweens.MoveBody(block, new Vector3(2, 0.5f, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);

        float blockAtHalf = 0;
        for (int i = 0; i < 30; i++) f.rt.RunFrame();
        blockAtHalf = block.node.position.X;
        f.rt.RunFrames(40);

        Assert.True(completed);
        // Half of a linear second from x = -1 to 2 ends at 0.5; one decimal leaves room for a step
        // more or less.
        Assert.Equal(0.5f, blockAtHalf, 1);
        Assert.Equal(new Vector3(2, 0.5f, 0), block.node.position);
        // The block stops with its front face at 2 + 0.5 = 2.5, so the ball's centre must have
        // been pushed well past that.
        Assert.True(ball.node.position.X > 2.9f, $"ball at {ball.node.position}");
    }

    [Fact]
    public void A_body_rotation_tween_turns_the_block_in_the_physics_step_and_to_its_current_rotation_does_not_move_it()
    {
        using var f = WithTweens();
        var block = f.KinematicBlock("Block", Vector3.Zero, new Vector3(2, 1, 1));
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.rt.tweens.RotateBody(block, quarter, 0.5f);
        f.rt.RunFrames(40);
        Near.Equal(quarter, block.node.rotation, 1e-6f);

        f.rt.tweens.RotateBody(block, block.rotation, 0.5f);
        f.rt.RunFrame();
        // Turning to the rotation it already has must give no spin, not even for one step.
        Assert.Equal(Vector3.Zero, block.angularVelocity);
        f.rt.RunFrames(40);
        Near.Equal(quarter, block.node.rotation, 1e-6f);
        Assert.Equal(Vector3.Zero, block.node.position);
    }

    [Fact]
    public void Killing_the_body_tweens_leaves_it_where_it_stands()
    {
        using var f = WithTweens();
        var block = f.KinematicBlock("Block", Vector3.Zero, Vector3.One);
        f.rt.tweens.MoveBody(block, new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
        f.rt.RunFrames(30);
        // Kill takes the body as the key and returns how many tweens it ended.
        Assert.Equal(1, f.rt.tweens.Kill(block));
        var held = block.node.position;
        f.rt.RunFrames(30);
        Assert.Equal(held, block.node.position);
        // Half of the way to z = 4 is about 2, so the block had moved and was stopped midway.
        Assert.InRange(held.Z, 1.5f, 2.5f);
    }
}
