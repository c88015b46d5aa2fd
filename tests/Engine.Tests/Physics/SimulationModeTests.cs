/*
 * Checks who advances the physics world: the frame loop in automatic mode, or a direct call to
 * Simulate in manual mode. Bodies are set up and put in motion, the mode is switched, and poses,
 * velocities or journal lines are compared before and after a step. Simulate does its work,
 * callbacks included, before it returns, and rejects durations that are not positive.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class SimulationModeTests
{
    [Fact]
    public void Manual_mode_freezes_every_body_until_stepped_by_hand()
    {
        using var f = new PhysicsWorldFixture();
        f.Floor();
        var falling = f.Ball("Falling", new Vector3(0, 5, 0));
        var rolling = f.Ball("Rolling", new Vector3(3, 0.5f, 0));
        rolling.velocity = new Vector3(2, 0, 0);
        var block = f.KinematicBlock("Block", new Vector3(-5, 0.5f, 0), Vector3.One);
        // A few automatic frames first, so the recorded poses and speed belong to bodies already
        // in motion.
        f.rt.RunFrames(5);
        var poses = new[] { falling.node.position, rolling.node.position, block.node.position };
        var speed = rolling.velocity;

        f.physics.simulationMode = SimulationMode.Manual;
        for (int i = 0; i < 60; i++)
        {
            // While frozen the block's position does not advance, so the 60 requests name the same
            // target. The one later step therefore moves it 0.1, not 6.
            block.MovePosition(block.position + new Vector3(0.1f, 0, 0));
            f.rt.RunFrame();
        }
        Assert.Equal(poses, new[] { falling.node.position, rolling.node.position, block.node.position });
        Assert.Equal(speed, rolling.velocity);

        f.physics.Simulate(1f / 60f);
        Assert.True(falling.node.position.Y < poses[0].Y);
        Assert.True(rolling.node.position.X > poses[1].X);
        Near.Equal(poses[2] + new Vector3(0.1f, 0, 0), block.node.position);

        f.physics.simulationMode = SimulationMode.Automatic;
        var y = falling.node.position.Y;
        f.rt.RunFrames(5);
        Assert.True(falling.node.position.Y < y);
    }

    [Fact]
    public void A_step_by_hand_delivers_its_callbacks_at_once()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(-1, 0.5f, 0));
        ball.useGravity = false;
        var gate = f.Trigger("Gate", Vector3.Zero, Vector3.One).AddComponent<ContactJournal>();
        f.physics.simulationMode = SimulationMode.Manual;
        ball.velocity = new Vector3(30, 0, 0);
        // In this step the ball's centre travels 30 / 60 = 0.5, from x = -1 to the gate's face at
        // -0.5. The journal is then read without running a frame.
        f.physics.Simulate(1f / 60f);
        Assert.Equal(["TriggerEnter Ball"], gate.lines);
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything, so a plain test for dt &lt;=
    /// 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_step_by_hand_needs_a_positive_duration(float dt)
    {
        using var f = new PhysicsWorldFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.physics.Simulate(dt));
    }
}
