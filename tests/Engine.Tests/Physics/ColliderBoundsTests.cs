/*
 * Checks that a collider's bounds form a world-space box that takes in the node's position, scale
 * and turn. The theory builds a collider by its kind on a posed node and compares the result with
 * a row of Cases; a second test reads a ball's height from the same property. Both read the bounds
 * without running a frame, so a pose or size set just before must already show in them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class ColliderBoundsTests
{
    /// <summary>
    /// The quarter turn about y swaps the x and z sizes: a box of (3, 2, 1) doubles to (6, 4, 2)
    /// and ends as (2, 4, 6), and the capsule lying along x with height 4 ends 8 long on z.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Cases => new()
    {
        // collider, expected centre, expected size; the node sits at (1, 2, 3), scaled (2, 2, 2), turned 90 degrees about y.
        { "sphere", new Vector3(1, 2, 3), new Vector3(2, 2, 2) },
        { "box", new Vector3(1, 2, 3), new Vector3(2, 4, 6) },
        { "capsule", new Vector3(1, 2, 3), new Vector3(2, 8, 2) },
        { "capsule-x", new Vector3(1, 2, 3), new Vector3(2, 2, 8) },
        { "mesh", new Vector3(1, 2, 3), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_bounds_follow_the_node_pose_and_scale(string kind, Vector3 center, Vector3 size)
    {
        using var f = new PhysicsWorldFixture();
        var node = f.rt.scenes.CreateNode("Shape");
        node.position = new Vector3(1, 2, 3);
        node.localScale = new Vector3(2, 2, 2);
        node.eulerAngles = new Vector3(0, 90, 0);
        Collider c = kind switch
        {
            "sphere" => node.AddComponent<SphereCollider>(),
            "box" => Configure(node.AddComponent<BoxCollider>(), b => b.size = new Vector3(3, 2, 1)),
            "capsule" => Configure(node.AddComponent<CapsuleCollider>(), c => c.height = 4),
            "capsule-x" => Configure(node.AddComponent<CapsuleCollider>(), c => { c.height = 4; c.direction = 0; }),
            _ => Configure(node.AddComponent<MeshCollider>(), m => m.vertices = Cube()),
        };
        var bounds = c.bounds;
        Near.Equal(center, bounds.center);
        Near.Equal(size, bounds.size);
    }

    [Fact]
    public void The_height_of_a_ball_comes_from_its_collider_bounds()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(0, 3, 0), 0.25f);
        Assert.Equal(0.5f, ball.node.GetComponent<SphereCollider>()!.bounds.size.Y, 5);
        Assert.Equal(2.75f, ball.node.GetComponent<SphereCollider>()!.bounds.min.Y, 5);
    }

    private static Vector3[] Cube()
    {
        var v = new List<Vector3>();
        // Bits 0, 1 and 2 of i pick the sign of x, y and z, so i = 5 gives (0.5, -0.5, 0.5) and
        // the eight values give the corners of a unit cube.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
        return [.. v];
    }

    private static T Configure<T>(T component, Action<T> set) where T : Component
    {
        set(component);
        return component;
    }
}
