using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Which collider pairs touch, step after step, and the starts and ends that make callbacks. Contacts the library
/// solves come from its contact list: a pair starts touching when the solver pushes it apart (a predicted contact that
/// pushes nothing is not a touch) and stops when the library drops the contact. Trigger pairs and kinematic or static
/// pairs are tested here. A pair whose bodies all sleep or are static keeps its state.
/// </summary>
internal sealed class ContactTracker
{
    // Kinematic blocks that merely share a face do not count as meeting.
    private const float ReportedPenetration = 1e-3f;

    private struct Pair
    {
        public Collider a;
        public Collider b;
        public bool trigger;
        public int seen;
    }

    private readonly PhysicsWorld _physics;
    private readonly Dictionary<long, int> _index = new(256);
    private readonly List<Pair> _pairs = new(256);
    private readonly List<(Collider a, Collider b)> _candidates = new(256);
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly Dictionary<long, Tested> _tested = new(64);
    private readonly List<long> _stale = new(16);
    private int _step;

    // A pair's last exact test, with the poses and boxes it was made at: blocks at rest beside the course are tested
    // every step, and the same poses give the same answer.
    private struct Tested
    {
        public Collider a;
        public Collider b;
        public RigidBodyShape shapeA;
        public RigidBodyShape shapeB;
        public JVector positionA;
        public JVector positionB;
        public JQuaternion orientationA;
        public JQuaternion orientationB;
        public JBoundingBox boxA;
        public JBoundingBox boxB;
        public bool touching;
        public Vector3 point;
        public Vector3 normal;
        public int step;
    }

    public ContactTracker(PhysicsWorld physics)
    {
        _physics = physics;
    }

    /// <summary>Starts and ends of the last steps, in a fixed order, until the dispatcher takes them.</summary>
    public List<PhysicsEvent> events => _events;

    public int pairCount => _pairs.Count;

    public void BeginStep()
    {
        _candidates.Clear();
        _step++;
    }

    /// <summary>Called by the pair filter while the library steps.</summary>
    public void AddCandidate(Collider a, Collider b) => _candidates.Add((a, b));

    public void EndStep()
    {
        int first = _events.Count;
        ScanSolvedContacts();
        TestCandidates();
        EndUnseenPairs();
        // The library's pair order follows its global ids; this order does not.
        SortEvents(first);
        _candidates.Clear();
        if ((_step & 63) == 0) ForgetStaleTests();
    }

    /// <summary>The collider leaves the world: its pairs go without callbacks (events already made are still delivered).</summary>
    public void Forget(Collider c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.a == c || p.b == c) RemoveAt(i);
        }
    }

    /// <summary>Insertion sort of the step's few events by pair, ends before starts (List.Sort would allocate a delegate).</summary>
    private void SortEvents(int first)
    {
        for (int i = first + 1; i < _events.Count; i++)
        {
            var e = _events[i];
            int k = i - 1;
            while (k >= first && Before(e, _events[k]))
            {
                _events[k + 1] = _events[k];
                k--;
            }
            _events[k + 1] = e;
        }
    }

    private static bool Before(in PhysicsEvent x, in PhysicsEvent y) => x.key != y.key ? x.key < y.key : !x.enter && y.enter;

    private static long Key(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void ScanSolvedContacts()
    {
        var contacts = _physics.jitter.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!_physics.TryGetCollider(cd.Key.Key1, out var a) || !_physics.TryGetCollider(cd.Key.Key2, out var b)) continue;
            long key = Key(a, b);
            if (_index.TryGetValue(key, out int index))
            {
                var p = _pairs[index];
                p.seen = _step;
                _pairs[index] = p;
                continue;
            }
            int slot = PushingSlot(ref cd);
            if (slot < 0) continue;
            ref var contact = ref Slot(ref cd, slot);
            var point = (cd.Body1.Data.Position + contact.RelativePosition1).ToNumerics();
            // The library's normal pushes body 2 away from body 1; ours points from b towards a, and a is body 1.
            var normal = -contact.Normal.ToNumerics();
            Start(a, b, key, trigger: false, point, normal);
        }
    }

    /// <summary>A contact slot the solver used this step with a pushing impulse, or -1.</summary>
    private static int PushingSlot(ref ContactData cd)
    {
        uint used = cd.UsageMask >> 4;
        if ((used & 1) != 0 && cd.Contact0.Impulse > 0) return 0;
        if ((used & 2) != 0 && cd.Contact1.Impulse > 0) return 1;
        if ((used & 4) != 0 && cd.Contact2.Impulse > 0) return 2;
        if ((used & 8) != 0 && cd.Contact3.Impulse > 0) return 3;
        return -1;
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void TestCandidates()
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (a, b) = _candidates[i];
            if (!a.attached || !b.attached) continue;
            long key = Key(a, b);
            bool tracked = _index.TryGetValue(key, out int index);
            if (tracked && _pairs[index].seen == _step) continue;
            bool trigger = a.isTrigger || b.isTrigger;
            if (!tracked && !trigger && !HasCollisionListener(a) && !HasCollisionListener(b)) continue;
            var point = Vector3.Zero;
            var normal = Vector3.Zero;
            bool touching = trigger ? Overlap(a, b) : PenetrationOnce(a, b, key, out point, out normal);
            if (tracked)
            {
                if (touching)
                {
                    var p = _pairs[index];
                    p.seen = _step;
                    _pairs[index] = p;
                }
                else
                {
                    End(index);
                }
            }
            else if (touching)
            {
                Start(a, b, key, trigger, point, normal);
            }
        }
    }

    private static bool Overlap(Collider a, Collider b)
    {
        var shapesA = a.shapes;
        var shapesB = b.shapes;
        for (int i = 0; i < shapesA.Count; i++)
        {
            var sa = shapesA[i];
            var bodyA = sa.RigidBody;
            var positionA = bodyA.Position;
            var orientationA = bodyA.Orientation;
            for (int k = 0; k < shapesB.Count; k++)
            {
                var sb = shapesB[k];
                var bodyB = sb.RigidBody;
                var positionB = bodyB.Position;
                var orientationB = bodyB.Orientation;
                if (BoxOverlap(sa, sb) <= 0f) continue;
                if (NarrowPhase.Overlap(sa, sb, orientationA, orientationB, positionA, positionB)) return true;
            }
        }
        return false;
    }

    /// <summary><see cref="Penetration"/>, or its last answer for the pair when neither shape moved since.</summary>
    private bool PenetrationOnce(Collider a, Collider b, long key, out Vector3 point, out Vector3 normal)
    {
        if (a.shapes.Count != 1 || b.shapes.Count != 1) return Penetration(a, b, out point, out normal);
        var sa = a.shapes[0];
        var sb = b.shapes[0];
        var bodyA = sa.RigidBody;
        var bodyB = sb.RigidBody;
        if (_tested.TryGetValue(key, out var last)
            && last.a == a && last.b == b && last.shapeA == sa && last.shapeB == sb
            && Same(last.positionA, bodyA.Position) && Same(last.positionB, bodyB.Position)
            && Same(last.orientationA, bodyA.Orientation) && Same(last.orientationB, bodyB.Orientation)
            && Same(last.boxA, sa.WorldBoundingBox) && Same(last.boxB, sb.WorldBoundingBox))
        {
            last.step = _step;
            _tested[key] = last;
            point = last.point;
            normal = last.normal;
            return last.touching;
        }
        bool touching = Penetration(a, b, out point, out normal);
        _tested[key] = new Tested
        {
            a = a, b = b, shapeA = sa, shapeB = sb,
            positionA = bodyA.Position, positionB = bodyB.Position,
            orientationA = bodyA.Orientation, orientationB = bodyB.Orientation,
            boxA = sa.WorldBoundingBox, boxB = sb.WorldBoundingBox,
            touching = touching, point = point, normal = normal, step = _step,
        };
        return touching;
    }

    // Bit for bit: the exact test is a function of these numbers alone.
    private static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

    private static bool Same(in JVector x, in JVector y) => Same(x.X, y.X) && Same(x.Y, y.Y) && Same(x.Z, y.Z);

    private static bool Same(in JQuaternion x, in JQuaternion y) => Same(x.X, y.X) && Same(x.Y, y.Y) && Same(x.Z, y.Z) && Same(x.W, y.W);

    private static bool Same(in JBoundingBox x, in JBoundingBox y) => Same(x.Min, y.Min) && Same(x.Max, y.Max);

    // Pairs no longer tested (apart, or a collider gone) leave the cache.
    private void ForgetStaleTests()
    {
        foreach (var (key, tested) in _tested)
            if (tested.step < _step - 1) _stale.Add(key);
        foreach (var key in _stale) _tested.Remove(key);
        _stale.Clear();
    }

    private static bool Penetration(Collider a, Collider b, out Vector3 point, out Vector3 normal)
    {
        var shapesA = a.shapes;
        var shapesB = b.shapes;
        for (int i = 0; i < shapesA.Count; i++)
        {
            var sa = shapesA[i];
            var bodyA = sa.RigidBody;
            var positionA = bodyA.Position;
            var orientationA = bodyA.Orientation;
            for (int k = 0; k < shapesB.Count; k++)
            {
                var sb = shapesB[k];
                var bodyB = sb.RigidBody;
                var positionB = bodyB.Position;
                var orientationB = bodyB.Orientation;
                // Separating the boxes along one axis separates the shapes, so the depth cannot exceed the boxes' overlap:
                // blocks that only share a face are settled here, without the exact test.
                if (BoxOverlap(sa, sb) <= ReportedPenetration) continue;
                if (!NarrowPhase.Collision(sa, sb, orientationA, orientationB, positionA, positionB,
                        out JVector pointA, out JVector pointB, out JVector n, out float penetration)) continue;
                if (penetration <= ReportedPenetration) continue;
                point = ((pointA + pointB) * 0.5f).ToNumerics();
                normal = n.ToNumerics();
                if (Vector3.Dot(normal, (positionA - positionB).ToNumerics()) < 0) normal = -normal;
                return true;
            }
        }
        point = Vector3.Zero;
        normal = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// The smallest overlap, over the three axes, of the two shapes' world boxes (negative when apart). The library
    /// keeps those boxes tight and current after each step.
    /// </summary>
    private static float BoxOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        float x = MathF.Min(boxA.Max.X, boxB.Max.X) - MathF.Max(boxA.Min.X, boxB.Min.X);
        float y = MathF.Min(boxA.Max.Y, boxB.Max.Y) - MathF.Max(boxA.Min.Y, boxB.Min.Y);
        float z = MathF.Min(boxA.Max.Z, boxB.Max.Z) - MathF.Max(boxA.Min.Z, boxB.Min.Z);
        return MathF.Min(x, MathF.Min(y, z));
    }

    private static bool HasCollisionListener(Collider c)
    {
        if (HasCollisionListener(c.node.components)) return true;
        var owner = c.owner;
        return owner is not null && owner.node != c.node && HasCollisionListener(owner.node.components);
    }

    private static bool HasCollisionListener(IReadOnlyList<Scenes.Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ICollisionEnterHandler or ICollisionExitHandler) return true;
        return false;
    }

    private void EndUnseenPairs()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.seen == _step) continue;
            if (Resting(p.a) && Resting(p.b)) continue;
            End(i);
        }
    }

    private static bool Resting(Collider c) => c.owner?.body is not { } body || !body.IsActive;

    private void Start(Collider a, Collider b, long key, bool trigger, Vector3 point, Vector3 normal)
    {
        _index[key] = _pairs.Count;
        _pairs.Add(new Pair { a = a, b = b, trigger = trigger, seen = _step });
        _events.Add(new PhysicsEvent(true, trigger, a, b, key, point, normal, RelativeVelocity(a, b)));
    }

    private void End(int index)
    {
        var p = _pairs[index];
        _events.Add(new PhysicsEvent(false, p.trigger, p.a, p.b, Key(p.a, p.b), Vector3.Zero, Vector3.Zero, RelativeVelocity(p.a, p.b)));
        RemoveAt(index);
    }

    private static Vector3 RelativeVelocity(Collider a, Collider b) =>
        (b.owner?.preStepVelocity ?? Vector3.Zero) - (a.owner?.preStepVelocity ?? Vector3.Zero);

    private void RemoveAt(int index)
    {
        var p = _pairs[index];
        _index.Remove(Key(p.a, p.b));
        int last = _pairs.Count - 1;
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _index[Key(moved.a, moved.b)] = index;
        }
        _pairs.RemoveAt(last);
    }
}
