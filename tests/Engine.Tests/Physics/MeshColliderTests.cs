/*
 * Checks the shapes that a mesh collider takes: the convex hull of its vertices, the exact
 * triangles when it is concave and static, and the hull again when a dynamic body owns it. Rays
 * measure the surface height at chosen points, and dropped balls show that contacts follow the
 * same surface. The last test covers vertices that enclose no volume, which must end in a logged
 * error and a world that still steps.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class MeshColliderTests
{
    // A wedge: a two-by-two floor rising from y 0 at x -1 to y 1 at x 1.
    private static readonly Vector3[] Wedge =
    [
        new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 1, -1), new(1, 1, 1),
    ];

    // Two triangles of a flat square, and a third one standing up at its +x edge: not convex together.
    private static readonly Vector3[] Corner = [new(-2, 0, -2), new(2, 0, -2), new(-2, 0, 2), new(2, 0, 2), new(2, 2, 0)];
    /// <summary>
    /// Three indices make a triangle. Their order makes the two floor triangles face up and the
    /// standing one face -x.
    /// </summary>
    private static readonly ushort[] CornerTriangles = [0, 2, 1, 1, 2, 3, 1, 3, 4];

    [Fact]
    public void A_convex_mesh_collider_is_the_hull_of_its_vertices()
    {
        using var f = new PhysicsWorldFixture();
        f.rt.scenes.CreateNode("Wedge").AddComponent<MeshCollider>().vertices = Wedge;
        Assert.True(f.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // The slope climbs 1 unit over 2, so it is 0.5 high at x 0 and its normal runs along (-1,
        // 2, 0).
        Assert.Equal(0.5f, hit.point.Y, 3);
        Assert.True(Vector3.Dot(hit.normal, Vector3.Normalize(new Vector3(-1, 2, 0))) > 0.99f, $"normal {hit.normal}");

        var ball = f.Ball("Ball", new Vector3(0, 3, 0), 0.25f);
        f.rt.RunFrames(60);
        Assert.True(ball.node.position.X < 0f, "the ball rolls down the slope");
    }

    [Fact]
    public void A_static_concave_mesh_keeps_its_hollows()
    {
        using var f = new PhysicsWorldFixture();
        var mesh = f.rt.scenes.CreateNode("Corner").AddComponent<MeshCollider>();
        mesh.convex = false;
        mesh.SetMesh(Corner, CornerTriangles);
        // Above the flat part, the ray reaches the floor, not a hull over it.
        Assert.True(f.physics.Raycast(new Vector3(-1, 5, 1.5f), -Vector3.UnitY, out var hit, 10f));
        // A hull over the corner would be 0.5 high at this point, so 0 shows that the triangles
        // themselves are used.
        Assert.Equal(0f, hit.point.Y, 3);

        var ball = f.Ball("Ball", new Vector3(-1, 1, -1), 0.25f);
        f.rt.RunFrames(60);
        Assert.Equal(0.25f, ball.node.position.Y, 1);
    }

    [Fact]
    public void A_concave_mesh_on_a_dynamic_body_moves_as_its_hull_and_says_so()
    {
        using var f = new PhysicsWorldFixture();
        var rock = f.rt.scenes.CreateNode("Rock");
        rock.AddComponent<Rigidbody>();
        var mesh = rock.AddComponent<MeshCollider>();
        mesh.convex = false;
        mesh.SetMesh(Corner, CornerTriangles);
        Assert.True(f.rt.log.Contains("convex hull is used"));
        // The same vertices as a hull are 0.5 high here, where the bare triangles lie at 0. No
        // frame has run, so the body has not yet fallen.
        Assert.True(f.physics.Raycast(new Vector3(-1, 5, 0.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.True(hit.point.Y > 0.1f, $"the hull covers the hollow: {hit.point}");
    }

    [Fact]
    public void A_flat_convex_mesh_is_reported_with_its_node_instead_of_breaking_the_world()
    {
        using var f = new PhysicsWorldFixture();
        var node = f.rt.scenes.CreateNode("Sheet");
        // Three points in the plane y = 0 have no thickness. The error is expected as soon as they
        // are assigned, before any frame runs.
        node.AddComponent<MeshCollider>().vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];
        Assert.True(f.rt.log.errorCount > 0);
        Assert.True(f.rt.log.Contains("Sheet"));
        f.rt.RunFrames(3);
    }
}
