using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A resting ball given a velocity moves, whichever frame of its rest the launch falls on.</summary>
public class LaunchFromRestTests
{
    [Fact]
    public void A_velocity_set_on_a_resting_ball_is_never_lost_to_the_ball_falling_asleep()
    {
        // A ball settles on the floor and, after a while at rest, the world puts it to sleep. Launched on any frame
        // of that while, including the very one the world decides it sleeps, it must roll.
        var dead = new List<int>();
        for (int rest = 20; rest <= 180; rest++)
        {
            using var f = new PhysicsWorldFixture();
            f.Floor();
            var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
            f.rt.RunFrames(rest);
            ball.velocity = new Vector3(3, 0, 0);
            f.rt.RunFrames(10);
            // a dead ball stays at 0; a rolling one (slowed by the floor, a frame late at the most) is well past
            if (ball.node.position.X < 0.2f) dead.Add(rest);
        }
        Assert.Empty(dead);
    }
}
