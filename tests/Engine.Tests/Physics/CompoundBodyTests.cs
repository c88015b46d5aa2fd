/*
 * Checks that colliders, bodies and nodes stay tied together as nodes move, components come and
 * go, and sizes change. Downward rays from y 10 act as probes: whether a ray hits, and at what
 * height, shows where the shape is. Apart from the destroyed body, which is given a frame first,
 * changes are probed with no frame in between, so queries must see the new pose or shape at once.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CompoundBodyTests
{
    [Fact]
    public void A_child_collider_off_the_body_centre_turns_and_moves_with_the_body()
    {
        using var f = new PhysicsWorldFixture();
        var body = f.rt.scenes.CreateNode("Body");
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The arm has no body of its own and belongs to its parent's, so a hit on it names the arm
        // as the collider's node and the parent's body as the rigidbody.
        var arm = f.rt.scenes.CreateNode("Arm", parent: body);
        arm.localPosition = new Vector3(3, 0, 0);
        arm.AddComponent<BoxCollider>();

        Assert.True(f.physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(arm, hit.collider.node);

        // A quarter turn about y carries the arm from +x to -z.
        body.eulerAngles = new Vector3(0, 90, 0);
        Assert.False(f.physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out _, 20f));
        Assert.True(f.physics.Raycast(new Vector3(0, 10, -3), -Vector3.UnitY, out hit, 20f));
        Assert.Same(rb, hit.rigidbody);

        // The quarter turn still holds, so the arm now lies at z 10 - 3 = 7.
        body.position = new Vector3(0, 0, 10);
        Assert.True(f.physics.Raycast(new Vector3(0, 10, 7), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void A_collider_added_before_its_body_joins_the_body_and_leaves_it_when_the_body_goes()
    {
        using var f = new PhysicsWorldFixture();
        var node = f.rt.scenes.CreateNode("Block");
        var box = node.AddComponent<BoxCollider>();
        Assert.Null(box.attachedRigidbody);
        var rb = node.AddComponent<Rigidbody>();
        Assert.Same(rb, box.attachedRigidbody);
        Assert.Equal(1, f.physics.bodyCount);
        // A collider counts as static only while no body owns it; adding the body moves it from
        // one count to the other.
        Assert.Equal(0, f.physics.staticColliderCount);

        f.rt.scenes.Destroy(rb);
        f.rt.RunFrame();
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(0, f.physics.bodyCount);
        Assert.Equal(1, f.physics.staticColliderCount);
        Assert.True(f.physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void Changing_a_collider_size_or_the_node_scale_reshapes_it()
    {
        using var f = new PhysicsWorldFixture();
        var node = f.Box("Block", Vector3.Zero, Vector3.One);
        Assert.False(f.physics.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, out _, 20f));

        node.GetComponent<BoxCollider>()!.size = new Vector3(4, 1, 1);
        Assert.True(f.physics.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(0.5f, hit.point.Y, 3);

        // Node scale multiplies the collider's size: a height of 1 times 3 puts the top at 1.5,
        // while x still reaches 2.
        node.localScale = new Vector3(1, 3, 1);
        Assert.True(f.physics.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(1.5f, hit.point.Y, 3);
    }
}
