/*
 * Measures that a busy physics scene, once warmed up, steps and answers queries without allocating
 * managed memory. The scene mixes tiles, rocking kinematic blocks, a trigger, a bouncing ball and
 * pushed balls, so contacts keep starting and ending. Play drives a fixed course of frames and
 * queries; it runs twice to warm up and a third time under AllocationMeter. Rocker supplies the
 * motion, and Counter proves that callbacks still arrived during the measured run.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Core;

namespace Engine.Tests.Physics;

public class StepAllocationTests
{
    /// <summary>Rocks a kinematic block to and fro, so moves, pushes and contacts keep happening.</summary>
    public sealed class Rocker : Component
    {
        /// <summary>
        /// Must be assigned before the first FixedUpdate, which dereferences it without a null
        /// check.
        /// </summary>
        public Rigidbody? body;
        public float phase;
        private float _t;

        protected internal override void FixedUpdate()
        {
            _t += services.time.deltaTime;
            var p = body!.position;
            // x and y are handed back unchanged while z swings between -1.5 and 1.5. The phase
            // keeps the blocks out of step with one another.
            body.MovePosition(new Vector3(p.X, p.Y, 1.5f * MathF.Sin(_t * 2f + phase)));
            body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * MathF.Sin(_t)));
        }
    }

    /// <summary>Counts callbacks without allocating.</summary>
    public sealed class Counter : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
    {
        public int calls;

        public void OnTriggerEnter(Collider other) => calls++;

        public void OnTriggerExit(Collider other) => calls++;

        /// <summary>
        /// Adding contactCount also reads the collision object, so that access is part of what gets
        /// measured.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => calls += collision.contactCount;

        public void OnCollisionExit(Collision collision) => calls++;
    }

    [Fact]
    public void Steady_physics_steps_allocate_nothing()
    {
        using var f = new PhysicsWorldFixture();
        for (int x = -6; x <= 6; x++)
            for (int z = -3; z <= 3; z++)
                f.Box($"Tile{x}{z}", new Vector3(x, -0.5f, z), Vector3.One, "Block");
        for (int i = 0; i < 4; i++)
        {
            // The blocks stand at x = -4.5, -1.5, 1.5 and 4.5.
            var block = f.KinematicBlock($"Block{i}", new Vector3(-4.5f + 3 * i, 0.5f, 0), new Vector3(0.5f, 1, 1));
            var rocker = block.node.AddComponent<Rocker>();
            rocker.body = block;
            rocker.phase = i;
            block.node.AddComponent<Counter>();
        }
        // The third block rocks through this volume, in and out.
        f.Trigger("Gate", new Vector3(1.5f, 0.5f, 0), new Vector3(1, 1, 0.6f)).AddComponent<Counter>();
        // A ball that bounces for ever starts and ends a contact with the floor at every bounce.
        var bouncer = f.Ball("Bouncer", new Vector3(-3, 2, -2.5f), 0.3f);
        bouncer.node.GetComponent<SphereCollider>()!.material = new PhysicsMaterial { bounciness = 1f };
        bouncer.node.AddComponent<Counter>();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var ball = f.Ball($"Ball{i}", new Vector3(-5 + 4 * i, 0.5f, 1), 0.3f);
            ball.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            ball.node.AddComponent<Counter>();
            balls.Add(ball);
        }
        // The floor tiles within the query radius of 2 number 21, so this list outgrows 16.
        // Passing the same list to each Play puts that growth in the warm-up.
        var hit = new List<Collider>(16);
        // Lets the dropped and placed bodies settle before the balls are set rolling.
        f.rt.RunFrames(240);
        foreach (var ball in balls) ball.velocity = new Vector3(1, 0, 0.5f);
        // Warm up: the library's pools and our buffers reach the size this course needs, the code is compiled.
        Play(f, balls, hit);
        Play(f, balls, hit);

        // Collected before measuring, since LINQ and the array allocate.
        var counters = f.rt.scenes.loadedScenes[0].rootNodes.Select(n => n.GetComponent<Counter>()).OfType<Counter>().ToArray();
        int callsBefore = counters.Sum(c => c.calls);
        long bytes = AllocationMeter.BytesAllocatedBy(() => Play(f, balls, hit));

        Assert.Equal(0, bytes);
        // Zero bytes would prove little if the scene had gone quiet, so the count has to have
        // risen.
        Assert.True(counters.Sum(c => c.calls) > callsBefore, "callbacks kept coming while measured");
    }

    private static void Play(PhysicsWorldFixture f, List<Rigidbody> balls, List<Collider> hit)
    {
        for (int i = 0; i < 600; i++)
        {
            // Pushes come at frames 0, 200 and 400 with +3 and at 100, 300 and 500 with -3. They
            // cancel over one Play, which keeps the balls from being driven steadily off to one
            // side.
            if (i % 100 == 0) foreach (var ball in balls) ball.AddForce(new Vector3(0, 0, i % 200 == 0 ? 3 : -3), ForceMode.VelocityChange);
            f.rt.RunFrame();
            f.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            f.physics.OverlapSphere(Vector3.Zero, 2f, hit);
        }
    }
}
