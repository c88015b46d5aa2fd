/*
 * Checks ray casts and overlap queries against solid boxes, spheres and triggers placed in a fresh
 * PhysicsWorldFixture per test. Shapes go in, the query follows straight away and its result is
 * asserted; no frame runs in between, so the queries have to see new, moved and turned colliders
 * without a simulation step. Most tests start from WithBlock, whose unit block on the +x axis is
 * the known target, and add nearer shapes that the ray should either stop at or ignore. Distances
 * are chosen so that a wrong face, axis or filter changes the result.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    // A block whose near face is 4.5 units from the origin along +x.
    private static PhysicsWorldFixture WithBlock(string layer = "Block")
    {
        // Ownership passes to the caller, which must dispose the fixture; the tests do so with a
        // using declaration.
        var f = new PhysicsWorldFixture();
        f.Box("Block", new Vector3(5, 0, 0), Vector3.One, layer);
        return f;
    }

    /// <summary>
    /// The lengths 4.6 and 4.4 bracket the near face at 4.5, so an error of a tenth of a unit in
    /// reach flips a row.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(4.6f, true)]
    [InlineData(4.4f, false)]
    [InlineData(1f, false)]
    public void A_ray_hits_only_when_it_reaches_the_block(float maxDistance, bool hits)
    {
        using var f = WithBlock();
        bool hit = f.physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, maxDistance);
        Assert.Equal(hits, hit);
        // After a miss there is no hit to describe, so info is not read.
        if (!hits) return;
        Assert.Equal("Block", info.node.name);
        Assert.Equal(4.5f, info.distance, 4);
        Near.Equal(new Vector3(4.5f, 0, 0), info.point);
        Near.Equal(-Vector3.UnitX, info.normal);
    }

    [Theory]
    [InlineData("Block", true)]
    [InlineData("MovableBlock", true)]
    [InlineData("Player", true)]
    [InlineData("Default", false)]
    [InlineData("IgnoreTrigger", false)]
    public void A_layer_left_out_of_the_mask_is_not_hit(string blockLayer, bool hits)
    {
        using var f = WithBlock(blockLayer);
        // The block under test takes its layer from the row, while the mask stays the same.
        // Default and IgnoreTrigger are not among these names, so those two rows expect a miss.
        int mask = f.rt.scenes.layers.GetMask("Block", "MovableBlock", "MovableBlockCollisionDetection", "Player");
        Assert.Equal(hits, f.physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 20f, mask));
    }

    [Fact]
    public void A_masked_out_block_in_front_lets_the_ray_reach_the_one_behind()
    {
        using var f = WithBlock("Block");
        // This box's near face is at x = 1.5, well in front of the block's at 4.5, so it would win
        // if the mask were applied after picking the nearest hit.
        f.Box("Glass", new Vector3(2, 0, 0), Vector3.One, "Default");
        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f, f.rt.scenes.layers.GetMask("Block")));
        Assert.Equal("Block", hit.node.name);
        // Without a mask argument the Default layer takes part, and the nearer box is now the one
        // reported.
        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        Assert.Equal("Glass", hit.node.name);
    }

    [Fact]
    public void Triggers_are_not_hit_and_the_default_mask_skips_IgnoreRaycast()
    {
        using var f = WithBlock();
        // The trigger's face at 1.5 and the hidden box's at 2.5 both lie before the block's, so
        // reaching the block proves that both were passed over.
        f.Trigger("Zone", new Vector3(2, 0, 0), Vector3.One);
        f.Box("Hidden", new Vector3(3, 0, 0), Vector3.One, "IgnoreRaycast");
        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Block", hit.node.name);
    }

    [Fact]
    public void A_hit_on_a_child_collider_names_the_node_of_its_body()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 0, 5));
        ball.useGravity = false;
        // With the body's own sphere switched off, the child's sphere is the one left to hit.
        ball.node.GetComponent<SphereCollider>()!.enabled = false;
        var child = f.rt.scenes.CreateNode("BallCollision", parent: ball.node);
        child.AddComponent<SphereCollider>().radius = 0.5f;

        Assert.True(f.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // The hit's node is that of the rigidbody, while the collider still leads to the child
        // that was struck.
        Assert.Same(ball.node, hit.node);
        Assert.Same(child, hit.collider.node);
        Assert.Same(ball, hit.rigidbody);
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Fact]
    public void A_ray_sees_a_static_block_where_its_node_was_just_moved_and_a_turned_box_by_its_own_axes()
    {
        using var f = WithBlock();
        var block = f.rt.scenes.CreateNode("Long");
        block.position = new Vector3(0, 0, 8);
        block.AddComponent<BoxCollider>().size = new Vector3(6, 1, 1);
        // The long side lies along x here, so the near face is at z = 8 - 0.5 = 7.5, beyond the
        // reach of 7.2.
        Assert.False(f.physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 7.2f));

        // Turned a quarter about y, its 6-unit side now runs along z and comes within reach.
        block.eulerAngles = new Vector3(0, 90, 0);
        Assert.True(f.physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 7.2f));
        // Half of the 6-unit side now points at the ray: 8 - 3 = 5.
        Assert.Equal(5f, hit.distance, 3);

        block.position = new Vector3(0, 0, 100);
        Assert.False(f.physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 20f));
    }

    [Theory]
    [InlineData(45f, 1f)]
    [InlineData(-45f, -1f)]
    public void A_static_bar_turned_about_z_lies_where_its_node_says(float degrees, float side)
    {
        using var f = new PhysicsWorldFixture();
        var bar = f.rt.scenes.CreateNode("Bar");
        bar.AddComponent<BoxCollider>().size = new Vector3(6, 0.2f, 0.2f);
        bar.eulerAngles = new Vector3(0, 0, degrees);
        // The bar's +x end, turned counter-clockwise for a positive angle.
        var end = Vector3.Transform(new Vector3(2.5f, 0, 0), bar.rotation);
        // The end's x is about 1.77 for both angles, so the two rows cast the same ray and differ
        // in the height at which it lands.
        Assert.True(f.physics.Raycast(new Vector3(end.X, 10, 0), -Vector3.UnitY, out var hit, 30f));
        // Zero decimals compares whole numbers, which absorbs the bar's thickness. The top surface
        // lies about 0.14 above the centre line: 1.77 against 1.91 both round to 2, and -1.77
        // against -1.63 both round to -2.
        Assert.Equal(side * 2.5f * MathF.Sqrt(0.5f), hit.point.Y, 0);
    }

    [Fact]
    public void A_ray_starting_inside_a_block_does_not_hit_it()
    {
        using var f = WithBlock();
        // The ray starts at the block's centre and leaves through the face at 5.5, which does not
        // count as a hit.
        Assert.False(f.physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out _, 20f));
    }

    [Fact]
    public void Overlap_sphere_finds_solid_colliders_in_reach_in_a_stable_order()
    {
        using var f = WithBlock();
        f.Box("Near", new Vector3(1, 0, 0), Vector3.One);
        f.Trigger("Zone", new Vector3(0, 0, 0), Vector3.One);
        var results = new List<Collider>();
        // Near spans x from 0.5 to 1.5 and is within the radius, while the block begins at 4.5.
        // Zone surrounds the centre but is a trigger, left out unless asked for.
        Assert.Equal(1, f.physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal("Near", results[0].node.name);
        Assert.Equal(2, f.physics.OverlapSphere(Vector3.Zero, 1f, results, includeTriggers: true));
        // Two entries after two calls on one list show that a query replaces the earlier contents.
        // Zone holds the query centre yet comes second, so the order is not nearest first.
        Assert.Equal(["Near", "Zone"], results.Select(c => c.node.name));
        // The second vector holds half extents: the box covers x from 0.9 to 5.1 and touches both
        // Near and the block. Read as a full size it would end at 4.05 and touch neither.
        Assert.Equal(2, f.physics.OverlapBox(new Vector3(3, 0, 0), new Vector3(2.1f, 0.5f, 0.5f), Quaternion.Identity, results));
    }
}
