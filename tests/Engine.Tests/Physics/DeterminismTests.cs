/*
 * Checks that the simulation repeats itself bit for bit. Run builds a fresh world with a tiled
 * floor, a ramp, a moving kinematic body and four balls, steps it, and returns the balls' state as
 * raw bits. The test calls it twice and looks for the first value that differs. Nothing in the
 * scene may depend on random numbers or the wall clock, or the two runs would part for reasons
 * outside the physics.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Slides a kinematic body back and forth with moves in the physics step.</summary>
    public sealed class Shuttle : Component
    {
        public Rigidbody? body;
        public float speed = 1.5f;
        private float _t;

        protected internal override void FixedUpdate()
        {
            // The path follows from the summed step time: x and y keep the body's own values, and
            // z swings between -2 and 2.
            _t += services.time.deltaTime;
            var p = body!.position;
            body.MovePosition(new Vector3(p.X, p.Y, 2f * MathF.Sin(_t * speed)));
            body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t));
        }
    }

    private static List<int> Run()
    {
        using var f = new PhysicsWorldFixture();
        for (int x = -4; x <= 4; x++)
            for (int z = -4; z <= 4; z++)
                f.Box($"Tile{x}{z}", new Vector3(x, -0.5f, z), Vector3.One, "Block");
        var ramp = f.Box("Ramp", new Vector3(-3, 0.5f, 0), new Vector3(3, 0.2f, 2), "Block");
        ramp.eulerAngles = new Vector3(0, 0, -20);
        var shuttle = f.KinematicBlock("Shuttle", new Vector3(1, 0.5f, 0), new Vector3(0.5f, 1, 1.5f));
        // The body is handed over before the first frame, because FixedUpdate needs it from its
        // first call.
        shuttle.node.AddComponent<Shuttle>().body = shuttle;
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            var ball = f.Ball($"Ball{i}", new Vector3(-4 + i * 0.3f, 2 + i, 0.2f * i), 0.25f);
            ball.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            ball.velocity = new Vector3(2f + i, 0, 0.5f * i);
            balls.Add(ball);
        }
        // A second, smaller sphere gives this ball two colliders on one body, and the next ball
        // gets its own friction and bounce.
        balls[1].node.AddComponent<SphereCollider>().radius = 0.1f;
        balls[2].node.GetComponent<SphereCollider>()!.material = new PhysicsMaterial { friction = 0.1f, bounciness = 0.6f };
        var bits = new List<int>();
        // Four balls with nine floats make 36 values a frame, 21,600 in all. The failure message
        // divides by the same 36, so a change to what is recorded must change it too.
        for (int frame = 0; frame < 600; frame++)
        {
            f.rt.RunFrame();
            foreach (var ball in balls)
            {
                Add(bits, ball.node.position);
                Add(bits, ball.velocity);
                Add(bits, ball.angularVelocity);
            }
        }
        return bits;
    }

    /// <summary>
    /// Storing bits leaves no tolerance in the comparison: even 0 and -0 count as different.
    /// </summary>
    private static void Add(List<int> bits, Vector3 v)
    {
        bits.Add(BitConverter.SingleToInt32Bits(v.X));
        bits.Add(BitConverter.SingleToInt32Bits(v.Y));
        bits.Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    [Fact]
    public void The_same_scene_stepped_600_times_twice_gives_bit_identical_positions_and_velocities()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        int firstDifference = -1;
        // Stops at the first difference; index 100, for example, is reported as frame 100 / 36 =
        // 2, counted from 0.
        for (int i = 0; i < first.Count && firstDifference < 0; i++)
            if (first[i] != second[i]) firstDifference = i;
        Assert.True(firstDifference < 0, $"the runs part at value {firstDifference} (frame {firstDifference / 36})");
    }
}
