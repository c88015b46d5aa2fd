/*
 * Mirrors Rigidbody and Collider components as Jitter bodies and shapes, and carries poses both
 * ways between nodes and bodies. A collider joins the registered rigid body found from its node,
 * or gets a static body of its own when there is none. In a step, SyncTransforms takes in poses
 * changed by code, PrepareBodies then turns queued moves and forces into velocities or teleports,
 * and Step simulates and writes the poses back. The transform version kept on each component
 * separates changes made by code from those made by the write-back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The one physics world of a runtime: keeps the library's bodies in step with the components, advances the
/// simulation single-threaded and writes the results back to the nodes.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// A distance in world units; it is squared where it is compared with squared lengths.
    /// </summary>
    private const float PlacementTolerance = 1e-5f;

    private readonly World _world;
    private readonly Log _log;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(512);
    private readonly Dictionary<ulong, Collider> _byShape = new(1024);
    /// <summary>
    /// Reused lists that spare an allocation per call. Attach fills only _shapeScratch, so callers
    /// may loop over _colliderScratch or _rebuildScratch while they attach and detach.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = new(8);
    private readonly List<Collider> _colliderScratch = new(8);
    private readonly List<Collider> _rebuildScratch = new(8);
    private int _nextColliderId;
    private float _fixedStep = Time.DefaultFixedDeltaTime;

    public PhysicsWorld(Layers layers, Log log)
    {
        _log = log;
        // Deterministic solving keeps contact order independent of the library's global ids,
        // so two runs of the same scene in one process match bit for bit.
        _world = new World { SolveMode = SolveMode.Deterministic };
        // The filter takes the tracker as an argument, so the tracker must exist first.
        contacts = new ContactTracker(this);
        filter = new PairFilter(layers, contacts);
        _world.BroadPhaseFilter = filter;
    }

    public World jitter => _world;

    public ContactTracker contacts { get; }

    public PairFilter filter { get; }

    public Log log => _log;

    public int bodyCount => _bodies.Count;

    public int staticColliderCount => _statics.Count;

    /// <summary>The step that drag is converted for.</summary>
    public float fixedStep
    {
        get => _fixedStep;
        set
        {
            // Zero, negative and NaN steps are ignored. A real change reaches every registered
            // body, because the damping fraction derived from drag depends on the step length.
            if (value == _fixedStep || !(value > 0)) return;
            _fixedStep = value;
            foreach (var rb in _bodies) rb.RefreshDamping(value);
        }
    }

    /// <summary>
    /// For an unknown id the result is false and collider is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetCollider(ulong shapeId, out Collider collider) => _byShape.TryGetValue(shapeId, out collider!);

    // ---- registration ----

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var n = rb.node;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = n.position.ToJ();
        body.Orientation = n.rotation.ToJ();
        rb.body = body;
        // Recording the version here keeps the next SyncTransforms from taking the starting pose
        // for a teleport.
        rb.syncedVersion = n.transformVersion;
        rb.ApplySettings(body, _fixedStep);
        _bodies.Add(rb);
        // Colliders already in the world at or below this node now belong to it.
        _colliderScratch.Clear();
        n.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            // Only colliders attached in this world and not yet owned by rb are candidates. The
            // next check drops those that belong to another rigid body, such as one further down
            // the hierarchy.
            if (c.world != this || !c.attached || c.owner == rb) continue;
            if (Collider.FindRigidbody(c.node, registeredOnly: true) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _colliderScratch.Clear();
        // Attach already updates the mass for each collider it moves; this call covers a body that
        // gained none.
        UpdateMass(rb);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        _colliderScratch.Clear();
        // A copy is needed because Detach removes each collider from rb.colliders, and the same
        // set is attached again below.
        _colliderScratch.AddRange(rb.colliders);
        foreach (var c in _colliderScratch) Detach(c);
        rb.colliders.Clear();
        _world.Remove(body);
        body.Tag = null;
        // The component is fully unregistered before its colliders are attached again, so that
        // their search for an owner can pass it by.
        rb.body = null;
        _bodies.Remove(rb);
        // Colliders that stay active (the body component alone was removed) go to the next body up, or become static.
        foreach (var c in _colliderScratch)
            if (c.world == this && c.isActiveAndEnabled) Attach(c);
        _colliderScratch.Clear();
    }

    public void AddCollider(Collider c)
    {
        // Ids start at 1 and only grow. RebuildCollider leaves the id alone, so a rebuilt collider
        // keeps its place in overlap results.
        c.id = ++_nextColliderId;
        Attach(c);
    }

    public void RemoveCollider(Collider c) => Detach(c);

    public void RebuildCollider(Collider c)
    {
        if (!c.attached) return;
        Detach(c);
        Attach(c);
    }

    public void MaterialChanged(Collider c)
    {
        // A static collider has a body to itself and takes the material directly. Colliders on a
        // rigid body share one, so UpdateMass chooses again whose material counts.
        if (c.staticBody is { } body) ApplyMaterial(body, c.effectiveMaterial);
        else if (c.owner is { } owner) UpdateMass(owner);
    }

    public void UpdateMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        try
        {
            // The shapes are added and removed without touching mass, so this is where inertia
            // catches up with them. If Jitter rejects the result, the error is logged and the
            // material is still applied.
            body.SetMassInertia(rb.mass);
        }
        catch (ArgumentException e)
        {
            _log.Error($"Rigidbody on {rb.node.GetPath()}: its shapes give no usable inertia ({e.Message})");
        }
        // The first non-trigger collider in the list sets the material for the whole body; with
        // none, the default applies. Attaching appends to the list, so rebuilding a collider can
        // change which one comes first.
        var material = PhysicsMaterial.Default;
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger) continue;
            material = c.effectiveMaterial;
            break;
        }
        ApplyMaterial(body, material);
    }

    private static void ApplyMaterial(JBody body, PhysicsMaterial material)
    {
        // Out-of-range values are clamped: friction -0.2 becomes 0 and bounciness 1.5 becomes 1.
        body.Friction = MathF.Max(0f, material.friction);
        body.Restitution = Math.Clamp(material.bounciness, 0f, 1f);
    }

    private void Attach(Collider c)
    {
        var owner = Collider.FindRigidbody(c.node, registeredOnly: true);
        var n = c.node;
        var scale = n.lossyScale;
        _shapeScratch.Clear();
        // Concave shapes are allowed only where the simulation does not push the body: on static
        // colliders and kinematic owners.
        c.CreateShapes(scale, _shapeScratch, allowConcave: owner is null || owner.isKinematic);
        // The scale is baked into the shapes, so it is kept for comparison; a later change of
        // scale means a rebuild, not just a move.
        c.bakedScale = scale;
        c.owner = owner;
        c.attached = true;
        c.syncedVersion = n.transformVersion;
        ColliderFrame(c, out var framePosition, out var frameRotation);
        if (owner is null)
        {
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = framePosition.ToJ();
            body.Orientation = frameRotation.ToJ();
            foreach (var s in _shapeScratch) AddShape(c, body, s);
            ApplyMaterial(body, c.effectiveMaterial);
            c.staticBody = body;
            _statics.Add(c);
        }
        else
        {
            RelativePose(owner, framePosition, frameRotation, out var offset, out var rotation);
            c.bakedOffset = offset;
            c.bakedRotation = rotation;
            // Shapes that sit at the body's own origin are added as they are; others are wrapped
            // with their offset. The dot product is the cosine of half the angle, so 0.999999
            // corresponds to a turn of about 0.16 degrees.
            bool placed = offset.LengthSquared() > PlacementTolerance * PlacementTolerance || Quaternion.Dot(rotation, Quaternion.Identity) < 0.999999f;
            var jOffset = offset.ToJ();
            var jRotation = rotation.ToJMatrix();
            foreach (var s in _shapeScratch)
                AddShape(c, owner.body!, placed ? new ColliderTransformedShape(c, s, jOffset, jRotation) : s);
            owner.colliders.Add(c);
            // This must follow the loop, since AddShape leaves the body's mass and inertia as they
            // were.
            UpdateMass(owner);
        }
        _shapeScratch.Clear();
    }

    private void AddShape(Collider c, JBody body, RigidBodyShape shape)
    {
        try
        {
            // Preserve skips the mass calculation per shape; UpdateMass does it once for the whole
            // body.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentException e)
        {
            _log.Error($"{c.GetType().Name} on {c.node.GetPath()}: its shape cannot be added ({e.Message})");
            return;
        }
        // Only shapes the body accepted are recorded, so Detach never tries to remove a rejected
        // one.
        c.shapes.Add(shape);
        _byShape[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        // Makes a second detach harmless, for example when a collider is removed after its owner
        // already let it go.
        if (!c.attached) return;
        contacts.Forget(c);
        foreach (var s in c.shapes) _byShape.Remove(s.ShapeId);
        if (c.staticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            staticBody.Tag = null;
            c.staticBody = null;
            _statics.Remove(c);
        }
        else if (c.owner is { } owner)
        {
            // Shapes are removed one by one because the body lives on with its other colliders,
            // unlike a static body, which goes as a whole.
            if (owner.body is { } body)
                foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            owner.colliders.Remove(c);
            UpdateMass(owner);
        }
        // Cleared last, because both the id map and the owner's body are cleaned up by walking
        // this list.
        c.shapes.Clear();
        c.owner = null;
        c.attached = false;
    }

    /// <summary>Where the collider's shapes sit in the world: the node's pose moved by the scaled centre.</summary>
    private static void ColliderFrame(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var n = c.node;
        position = Vector3.Transform(c.center, n.localToWorldMatrix);
        rotation = n.rotation * c.shapeRotation;
    }

    private static void RelativePose(Rigidbody owner, Vector3 framePosition, Quaternion frameRotation, out Vector3 offset, out Quaternion rotation)
    {
        // The conjugate equals the inverse only for a unit quaternion. With the owner at (10,0,0)
        // turned 90 degrees about Y and the frame at (10,0,2), the difference (0,0,2) becomes the
        // local offset (-2,0,0).
        var inverse = Quaternion.Conjugate(owner.node.rotation);
        offset = Vector3.Transform(framePosition - owner.node.position, inverse);
        rotation = Quaternion.Normalize(inverse * frameRotation);
    }

    /// <summary>
    /// Moving the owner together with its collider leaves the relative pose as it was and gives
    /// false. The absolute dot product is used because q and -q are the same rotation.
    /// </summary>
    private static bool PlacementChanged(Collider c, Rigidbody owner)
    {
        if (!MathUtil.Approximately(c.node.lossyScale, c.bakedScale)) return true;
        ColliderFrame(c, out var position, out var rotation);
        RelativePose(owner, position, rotation, out var offset, out var relative);
        return Vector3.DistanceSquared(offset, c.bakedOffset) > PlacementTolerance * PlacementTolerance
            || MathF.Abs(Quaternion.Dot(relative, c.bakedRotation)) < 0.999999f;
    }

    // ---- stepping ----

    /// <summary>Nodes moved by code since the last step move their bodies there (a teleport).</summary>
    public void SyncTransforms()
    {
        _rebuildScratch.Clear();
        // A static collider that only moved or turned has its body repositioned. One whose scale
        // changed is queued instead, because rebuilding removes it from _statics and appends it
        // again, which would upset this loop.
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            int version = c.node.transformVersion;
            if (version == c.syncedVersion) continue;
            c.syncedVersion = version;
            if (!MathUtil.Approximately(c.node.lossyScale, c.bakedScale))
            {
                _rebuildScratch.Add(c);
                continue;
            }
            ColliderFrame(c, out var position, out var rotation);
            var body = c.staticBody!;
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var n = rb.node;
            int version = n.transformVersion;
            if (version != rb.syncedVersion)
            {
                rb.syncedVersion = version;
                var body = rb.body!;
                body.Position = n.position.ToJ();
                body.Orientation = n.rotation.ToJ();
                // Any velocity left from an earlier move is dropped, so the teleported body does
                // not drift on from its new place.
                if (rb.isKinematic)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                // Tells WriteBack to process a dynamic body even if it is asleep.
                rb.stepTeleported = true;
            }
            var colliders = rb.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                // A collider's node can change version merely because its parent moved, so the
                // costlier relative pose check decides whether its shapes need rebuilding.
                int colliderVersion = c.node.transformVersion;
                if (colliderVersion == c.syncedVersion) continue;
                c.syncedVersion = colliderVersion;
                if (PlacementChanged(c, rb)) _rebuildScratch.Add(c);
            }
        }
        foreach (var c in _rebuildScratch) RebuildCollider(c);
        _rebuildScratch.Clear();
    }

    /// <summary>Queued moves become kinematic velocities (or teleports of dynamic bodies); queued forces become velocity changes.</summary>
    public void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body!;
            rb.stepHasPosition = rb.stepHasRotation = false;
            if (rb.isKinematic)
            {
                var v = JVector.Zero;
                var w = JVector.Zero;
                if (rb.hasMovePosition)
                {
                    // The velocity that covers the distance in exactly one step: from x = 1 to x =
                    // 1.5 with dt = 0.02 it is 25 units per second. It needs a positive dt.
                    // Without a queued move v stays zero, so the body stops after the step that
                    // reached its target.
                    v = ((rb.movePosition - body.Position.ToNumerics()) / dt).ToJ();
                    rb.stepHasPosition = true;
                    rb.stepPosition = rb.movePosition;
                }
                if (rb.hasMoveRotation)
                {
                    w = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), rb.moveRotation, dt).ToJ();
                    rb.stepHasRotation = true;
                    rb.stepRotation = rb.moveRotation;
                }
                if (!SameVector(body.Velocity, v)) body.Velocity = v;
                if (!SameVector(body.AngularVelocity, w)) body.AngularVelocity = w;
                // Forces queued on a kinematic body are discarded here, not saved for a later
                // switch to dynamic.
                rb.ClearForces();
            }
            else
            {
                if (rb.hasMovePosition)
                {
                    body.Position = rb.movePosition.ToJ();
                    rb.stepTeleported = true;
                }
                if (rb.hasMoveRotation)
                {
                    body.Orientation = rb.moveRotation.ToJ();
                    rb.stepTeleported = true;
                }
                if (rb.hasForces) ApplyForces(rb, body, dt);
            }
            rb.stepMoves = rb.stepHasPosition || rb.stepHasRotation;
            // Moves last for one step; the step fields set above carry the targets on to
            // WriteBack.
            rb.hasMovePosition = rb.hasMoveRotation = false;
            // Read after ApplyForces, so a velocity restored by WriteBack includes this step's
            // forces.
            rb.preStepVelocity = body.Velocity.ToNumerics();
            rb.stepWokenAwake = rb.activationRequest > 0 && body.IsActive && !rb.isKinematic;
        }
    }

    private static bool SameVector(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static void ApplyForces(Rigidbody rb, JBody body, float dt)
    {
        float inverseMass = 1f / body.Mass;
        // Forces and impulses are divided by mass, and forces and accelerations scaled by dt. With
        // mass 2 and dt 0.02, a value of 10 adds 0.1 as a force, 0.2 as an acceleration, 5 as an
        // impulse and 10 as a velocity change.
        var dv = (rb.forceSum * inverseMass + rb.accelerationSum) * dt + rb.impulseSum * inverseMass + rb.velocityChangeSum;
        var torque = (rb.torqueSum * dt + rb.angularImpulseSum).ToJ();
        var dw = JVector.Transform(torque, body.Data.InverseInertiaWorld).ToNumerics()
            + rb.angularAccelerationSum * dt + rb.angularVelocityChangeSum;
        // The sums have all been read by now, so clearing them keeps the next step from applying
        // them twice.
        rb.ClearForces();
        if (dv != Vector3.Zero) body.Velocity = (body.Velocity.ToNumerics() + dv).ToJ();
        if (dw != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToNumerics() + dw).ToJ();
        // Sums that cancel to nothing do not wake a sleeping body. Otherwise the request set here
        // makes PrepareBodies mark the body as one that should stay awake through the step.
        if (dv != Vector3.Zero || dw != Vector3.Zero)
        {
            body.SetActivationState(true);
            rb.activationRequest = 1;
        }
    }

    /// <summary>One world step, then the new poses go to the nodes and the step's contacts are compared with the last.</summary>
    public void Step(float dt)
    {
        contacts.BeginStep();
        _world.Step(dt, multiThread: false);
        WriteBack();
        contacts.EndStep();
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body!;
            var n = rb.node;
            bool teleported = rb.stepTeleported;
            rb.stepTeleported = false;
            if (rb.stepWokenAwake && !body.IsActive)
            {
                // The library decides sleep from the step before: a body that had rested long enough slept at the
                // start of this one though it had just been set moving. It goes on from the next step as it was set.
                body.Velocity = rb.preStepVelocity.ToJ();
                body.SetActivationState(true);
            }
            rb.stepWokenAwake = false;
            // The request is used up; from here IsSleeping goes by the body's own state again.
            rb.activationRequest = 0;
            if (rb.isKinematic)
            {
                // Without a move the node is left alone, so its version stays in step with the
                // recorded one.
                if (!rb.stepMoves) continue;
                // The node lands exactly on the move's target; the body is within rounding of it.
                if (rb.stepHasRotation) n.rotation = rb.stepRotation;
                if (rb.stepHasPosition) n.position = rb.stepPosition;
                rb.stepMoves = false;
            }
            else
            {
                // A sleeping body has not moved, so its node needs no write unless a teleport
                // placed it this step.
                if (!body.IsActive && !teleported) continue;
                n.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            }
            // Without this, the next SyncTransforms would read the simulation's own write as a
            // teleport, and would zero a kinematic body's velocity.
            rb.syncedVersion = n.transformVersion;
            var colliders = rb.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                // Colliders on descendant nodes move along with the body, so their versions are
                // brought up to date as well, sparing them a placement check.
                if (c.node != n) c.syncedVersion = c.node.transformVersion;
            }
        }
    }

    public void Dispose()
    {
        _world.Dispose();
    }
}
