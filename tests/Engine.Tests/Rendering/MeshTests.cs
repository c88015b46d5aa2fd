/*
 * Tests where meshes come from and what is drawn: built-in shapes, mesh files read from content,
 * and the copy a BubbleModifier deforms. Meshes are fetched by name or path through the rendering
 * module, which hands out the same instance for the same name. Because renderers share that
 * instance, a deformation must produce another mesh and leave the shared one as it was.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Deformation;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData("RoundedBox")]
    [InlineData("Box")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Plane")]
    [InlineData("Quad")]
    public void Built_in_meshes_fit_a_unit_box_and_their_triangles_face_outwards(string name)
    {
        using var f = new RenderingFixture();
        var mesh = f.Rendering.meshes.Get(name);

        // The extra 0.0001 leaves room for rounding in the generated vertices.
        Assert.True(mesh.boundsMax.X <= 0.5001f && mesh.boundsMin.X >= -0.5001f);
        Assert.True(mesh.boundsMax.Y <= 0.5001f && mesh.boundsMin.Y >= -0.5001f);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            // The sum of the three corner normals stands for the outward direction. The cross
            // product of two edges must point to the same side, so swapping two indices of a
            // triangle turns the sign and fails the test, as does a triangle without area.
            var n = mesh.normals[mesh.triangles[t]] + mesh.normals[mesh.triangles[t + 1]] + mesh.normals[mesh.triangles[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {t / 3} of {name} winds inwards");
        }
        Assert.Same(mesh, f.Rendering.meshes.Get(name));
    }

    [Fact]
    public void A_mesh_file_is_read_with_flat_normals_and_fan_triangles()
    {
        using var f = new RenderingFixture();
        f.Content.Write("Meshes/Wedge.obj", """
            # a square and a triangle
            v 0 0 0
            v 1 0 0
            v 1 0 1
            v 0 0 1
            v 0 1 0
            f 1 4 3 2
            f 1 2 5
            """);
        var mesh = f.Rendering.meshes.Get("Meshes/Wedge");

        // The four-cornered face fans into two triangles and the other adds one: 3 * 3 = 9
        // indices.
        Assert.Equal(9, mesh.triangles.Length);
        Assert.Equal(Vector3.UnitY, mesh.normals[0]);
        // Flat normals mean that faces do not share vertices: the square takes 0 to 3, so 4 is the
        // first corner of the triangle, although both faces name corner 1.
        Assert.Equal(Vector3.UnitZ, mesh.normals[4]);
    }

    [Theory]
    [InlineData("v 0 0\n", "line 1", "expected \"v x y z\"")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\n\nf 1 2 9\n", "line 5", "vertex 9 does not exist")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "line 3", "at least three corners")]
    [InlineData("v 0 0 x\n", "line 1", "\"x\" is not a number")]
    public void A_broken_mesh_file_names_the_file_and_the_line(string text, string place, string problem)
    {
        using var f = new RenderingFixture();
        f.Content.Write("Meshes/Broken.obj", text);
        var e = Assert.Throws<ContentException>(() => f.Rendering.meshes.Get("Meshes/Broken"));
        Assert.Equal("Assets/Meshes/Broken.obj", e.file);
        Assert.Equal(place, e.place);
        Assert.Contains(problem, e.problem);
    }

    [Fact]
    public void The_bubble_radius_inflates_or_deflates_the_drawn_mesh_and_zero_restores_it()
    {
        using var f = new RenderingFixture();
        var node = f.Node("Brick");
        var filter = node.AddComponent<MeshFilter>();
        filter.meshName = "Box";
        node.AddComponent<MeshRenderer>();
        var bubble = node.AddComponent<BubbleModifier>();
        var shared = filter.sharedMesh!;

        bubble.radius = 0.25f;
        f.Runtime.RunFrame();
        var drawn = f.Rendering.GatherFrameWithCamera(f).opaque[0].mesh;
        Assert.NotSame(shared, drawn);
        // A corner moves along its diagonal, which spreads the radius evenly over three axes: 0.25
        // / sqrt(3) is about 0.144, so the bound grows from 0.5 to about 0.644.
        Assert.Equal(0.5f + 0.25f / MathF.Sqrt(3), drawn.boundsMax.X, 4);
        Assert.Equal(0.5f, shared.boundsMax.X);

        bubble.radius = -0.25f;
        f.Runtime.RunFrame();
        Assert.True(filter.renderMesh!.boundsMax.X < 0.5f);

        bubble.radius = 0;
        f.Runtime.RunFrame();
        // With no radius the filter must go back to the shared instance itself, not to an
        // undeformed copy.
        Assert.Same(shared, filter.renderMesh);
    }
}
