/*
 * Measures what the engine's component layer adds to a physics step by timing it against the bare
 * library. Run builds two ComponentCourses and one RawCourse, warms them up by the same number of
 * steps, then times them in turns. The static helpers of PhysicsBench give both kinds of course
 * their positions and block motion, so the work compared stays alike. Each Steps call advances the
 * course's own clock, aims the blocks for that time and then steps the physics; no engine frame is
 * run. The figures are printed before the balls are checked, so a failed run still shows them.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Benchmarks;

/// <summary>
/// One physics step of a course (300 static boxes: a floor of tiles, a ring of walls and pillars; 20 kinematic blocks
/// sliding to and fro; one ball rolling and bouncing among them), through our components and built straight on the
/// physics library with the same settings, in the same run. A third build gives every block a collision handler,
/// as the course's reacting blocks have, so that kinematic blocks meeting boxes and each other are tested too.
/// </summary>
internal sealed class PhysicsBench : IBenchmark
{
    private const int Columns = 16;
    private const int Rows = 14;
    /// <summary>
    /// The two sides along x take Columns + 2 boxes to fill the corners, the other two take Rows: 2
    /// * 18 + 2 * 14 = 64.
    /// </summary>
    private const int Walls = 2 * (Columns + 2) + 2 * Rows;
    private const int Pillars = 12;
    /// <summary>
    /// 224 + 64 + 12 = 300. StaticPosition takes an index below this and cuts it into the same
    /// three ranges.
    /// </summary>
    private const int StaticBoxes = Columns * Rows + Walls + Pillars;
    private const int Blocks = 20;
    private const float Friction = 0.6f;
    private const float BallBounciness = 0.8f;
    private const float Step = 1f / 60f;
    /// <summary>
    /// One minute of simulated time, which also takes in the blocks' first move from BlockBase to
    /// their own phase.
    /// </summary>
    private const int WarmUpSteps = 3600;
    private const int StepsPerRound = 1200;
    private const int Rounds = 5;

    public int Order => 20;

    public void Run(BenchContext context, Action<string, double, string> print)
    {
        using var runtime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        // Each component course needs its own runtime, because it fills that runtime's scene and
        // steps its physics; sharing one would mix the two courses.
        using var listeningRuntime = GameRuntimeFactory.Create(null, context.dataDirectory, context.assetsDirectory);
        var ours = new ComponentCourse(runtime, listening: false);
        var listening = new ComponentCourse(listeningRuntime, listening: true);
        using var raw = new RawCourse();
        ours.Steps(WarmUpSteps);
        listening.Steps(WarmUpSteps);
        raw.Steps(WarmUpSteps);

        // Alternate the builds so that all see the same machine load; keep each one's best round.
        double oursBest = double.MaxValue;
        double listeningBest = double.MaxValue;
        double rawBest = double.MaxValue;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            watch.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            ours.Steps(StepsPerRound);
            long after = GC.GetAllocatedBytesForCurrentThread();
            watch.Stop();
            bytes += after - before;
            oursBest = Math.Min(oursBest, watch.Elapsed.TotalMilliseconds / StepsPerRound);

            watch.Restart();
            before = GC.GetAllocatedBytesForCurrentThread();
            listening.Steps(StepsPerRound);
            after = GC.GetAllocatedBytesForCurrentThread();
            watch.Stop();
            bytes += after - before;
            listeningBest = Math.Min(listeningBest, watch.Elapsed.TotalMilliseconds / StepsPerRound);

            watch.Restart();
            raw.Steps(StepsPerRound);
            watch.Stop();
            rawBest = Math.Min(rawBest, watch.Elapsed.TotalMilliseconds / StepsPerRound);
        }

        print("physics_step_ms", oursBest, "ms");
        print("physics_step_raw_jitter_ms", rawBest, "ms");
        // Best round against best round: 1.25 would mean that a step through the components takes
        // a quarter longer.
        print("physics_step_ratio", oursBest / rawBest, "x");
        print("physics_step_listening_blocks_ms", listeningBest, "ms");
        print("physics_step_listening_blocks_ratio", listeningBest / rawBest, "x");
        // Only the two component courses add to the bytes, hence 2 * 5 * 1200 = 12000 steps.
        print("physics_bytes_per_step", (double)bytes / (2 * Rounds * StepsPerRound), "B");
        // A total since the course was built, warm-up included: 3600 + 5 * 1200 = 9600 steps.
        print("physics_block_contacts_heard", listening.ContactsHeard, "contacts");
        // The balls must still be on the course for the figures to mean anything.
        if (!OnCourse(ours.BallPosition) || !OnCourse(listening.BallPosition) || !OnCourse(raw.BallPosition))
            throw new InvalidOperationException($"a ball left the course: ours at {ours.BallPosition}, raw at {raw.BallPosition}");
    }

    /// <summary>Where the course's static boxes are, shared by both builds: tiles, then walls, then pillars.</summary>
    private static Vector3 StaticPosition(int i)
    {
        // Unit tiles centred on the origin: i = 17 gives column 1, row 1, at (-6.5, -0.5, -5.5).
        // The centre half a unit down puts the floor's top at y = 0.
        if (i < Columns * Rows) return new(i % Columns - Columns / 2f + 0.5f, -0.5f, i / Columns - Rows / 2f + 0.5f);
        // Each range passed is subtracted, so that the index counts from zero within the next one.
        i -= Columns * Rows;
        // Wall centres lie half a box beyond the tiles, at 8.5 and 7.5, which leaves their inner
        // faces at 8 and 7.
        float halfX = Columns / 2f + 0.5f;
        float halfZ = Rows / 2f + 0.5f;
        if (i < 2 * (Columns + 2)) return new(i % (Columns + 2) - halfX, 0.5f, i < Columns + 2 ? -halfZ : halfZ);
        i -= 2 * (Columns + 2);
        if (i < 2 * Rows) return new(i < Rows ? -halfX : halfX, 0.5f, i % Rows - Rows / 2f + 0.5f);
        i -= 2 * Rows;
        // Two rows of six, x running from -6.5 to 6.5. These numbers are fixed and do not follow
        // Columns, Rows or Pillars when those change.
        return new(-6.5f + (i % 6) * 2.6f, 0.5f, i < 6 ? -6.2f : 6.2f);
    }

    /// <summary>
    /// Four rows of five, by integer division: block 7 is based at (0, 0.5, -1.7). The outer
    /// columns at x = -6 and 6 slide on to -8 and 8, where half of the block's width enters the
    /// wall.
    /// </summary>
    private static Vector3 BlockBase(int i) => new(-6f + (i % 5) * 3f, 0.5f, -5f + (i / 5) * 3.3f);

    /// <summary>Blocks slide along x, each with its own phase, two units either way.</summary>
    private static Vector3 BlockTarget(int i, float time) => BlockBase(i) + new Vector3(2f * MathF.Sin(1.3f * time + i), 0, 0);

    /// <summary>
    /// The limits are the walls' inner faces and the floor's top; a ball resting on the tiles has
    /// its centre near 0.3. A NaN coordinate fails its comparison and so counts as off the course.
    /// </summary>
    private static bool OnCourse(Vector3 p) => p.Y > 0f && MathF.Abs(p.X) < Columns / 2f && MathF.Abs(p.Z) < Rows / 2f;

    /// <summary>
    /// The height equals the ball's radius, so it starts touching the floor, and z = -3.3 is clear
    /// of the block rows at -5 and -1.7.
    /// </summary>
    private static readonly Vector3 BallStart = new(0f, 0.3f, -3.3f);
    private static readonly Vector3 BallVelocity = new(3f, 0, 2.4f);

    /// <summary>Counts the contacts its block starts, without allocating.</summary>
    private sealed class ContactCounter : Component, ICollisionEnterHandler
    {
        public int count;

        public void OnCollisionEnter(Collision collision) => count++;
    }

    private sealed class ComponentCourse
    {
        private readonly PhysicsModule _physics;
        private readonly Rigidbody[] _blocks = new Rigidbody[Blocks];
        private readonly List<ContactCounter> _counters = [];
        private readonly Rigidbody _ball;
        /// <summary>
        /// Simulated seconds. Every course adds the same Step the same number of times, so the
        /// blocks' targets agree in all of them, rounding included.
        /// </summary>
        private float _time;

        public ComponentCourse(EngineRuntime runtime, bool listening)
        {
            var scenes = runtime.scenes;
            _physics = runtime.physics;
            // Manual mode leaves the stepping to Steps, so that each timed call makes exactly the
            // steps it was asked for.
            _physics.simulationMode = SimulationMode.Manual;
            int block = scenes.layers.NameToLayer("Block");
            var material = new PhysicsMaterial { friction = Friction };
            for (int i = 0; i < StaticBoxes; i++)
            {
                var box = scenes.CreateNode("Box" + i);
                box.layer = block;
                box.position = StaticPosition(i);
                box.AddComponent<BoxCollider>().material = material;
            }
            int movable = scenes.layers.NameToLayer("MovableBlock");
            for (int i = 0; i < Blocks; i++)
            {
                var node = scenes.CreateNode("Block" + i);
                node.layer = movable;
                node.position = BlockBase(i);
                var body = node.AddComponent<Rigidbody>();
                body.isKinematic = true;
                var box = node.AddComponent<BoxCollider>();
                box.size = new Vector3(1, 1, 1.5f);
                box.material = material;
                _blocks[i] = body;
                // The counter is the only difference between the two component courses. Without it
                // the list stays empty and ContactsHeard is 0.
                if (listening) _counters.Add(node.AddComponent<ContactCounter>());
            }
            var ball = scenes.CreateNode("Ball");
            ball.tag = "Ball";
            ball.layer = scenes.layers.NameToLayer("Player");
            ball.position = BallStart;
            _ball = ball.AddComponent<Rigidbody>();
            _ball.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.radius = 0.3f;
            sphere.material = new PhysicsMaterial { friction = Friction, bounciness = BallBounciness };
            _ball.velocity = BallVelocity;
        }

        public void Steps(int count)
        {
            for (int s = 0; s < count; s++)
            {
                // The clock moves first, so the blocks are aimed at where they should be when this
                // step ends.
                _time += Step;
                for (int i = 0; i < _blocks.Length; i++) _blocks[i].MovePosition(BlockTarget(i, _time));
                _physics.Simulate(Step);
            }
        }

        public Vector3 BallPosition => _ball.node.position;

        public int ContactsHeard
        {
            get
            {
                int total = 0;
                foreach (var c in _counters) total += c.count;
                return total;
            }
        }
    }

    /// <summary>
    /// The reference course, which repeats the sizes, friction and ball settings of ComponentCourse
    /// by hand. A change to one must be made in the other, or the ratios compare different work. It
    /// owns its World, so whoever creates it must dispose it.
    /// </summary>
    private sealed class RawCourse : IDisposable
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic };
        private readonly RigidBody[] _blocks = new RigidBody[Blocks];
        private readonly RigidBody _ball;
        private float _time;

        public RawCourse()
        {
            for (int i = 0; i < StaticBoxes; i++)
            {
                var box = _world.CreateRigidBody();
                box.MotionType = MotionType.Static;
                box.Position = ToJ(StaticPosition(i));
                // Preserve skips working out mass from the shape, which a static body has no use
                // for.
                box.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                box.Friction = Friction;
            }
            for (int i = 0; i < Blocks; i++)
            {
                var body = _world.CreateRigidBody();
                body.AddShape(new BoxShape(1, 1, 1.5f));
                body.MotionType = MotionType.Kinematic;
                body.Position = ToJ(BlockBase(i));
                body.Friction = Friction;
                _blocks[i] = body;
            }
            _ball = _world.CreateRigidBody();
            _ball.AddShape(new SphereShape(0.3f));
            // Set after AddShape, which by default recomputes the mass from the shape and would
            // overwrite this value.
            _ball.SetMassInertia(1f);
            _ball.EnableCcd = true;
            _ball.Friction = Friction;
            _ball.Restitution = BallBounciness;
            _ball.Position = ToJ(BallStart);
            _ball.Velocity = ToJ(BallVelocity);
        }

        public Vector3 BallPosition => new(_ball.Position.X, _ball.Position.Y, _ball.Position.Z);

        public void Steps(int count)
        {
            for (int s = 0; s < count; s++)
            {
                _time += Step;
                for (int i = 0; i < _blocks.Length; i++)
                {
                    var body = _blocks[i];
                    var p = body.Position;
                    var target = BlockTarget(i, _time);
                    // The velocity that covers the remaining distance in one step: 0.04 units away
                    // gives 0.04 * 60 = 2.4 units a second. Starting from the actual position
                    // keeps errors from adding up.
                    body.Velocity = new JVector((target.X - p.X) / Step, (target.Y - p.Y) / Step, (target.Z - p.Z) / Step);
                }
                // Stepping on the calling thread keeps worker threads out of the reference time.
                _world.Step(Step, multiThread: false);
            }
        }

        private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

        public void Dispose() => _world.Dispose();
    }
}
