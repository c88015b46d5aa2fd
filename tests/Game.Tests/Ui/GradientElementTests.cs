/*
 * Checks the mesh that a GradientElement draws: its corners, triangles, corner colours and the
 * sizes at which it draws nothing. Draw lays out one styled element in a fresh panel and returns
 * the first mesh from the draw list, and the tests compare its vertices. The last test covers
 * creating the element from a document.
 */
using System.Numerics;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Tests.Ui;

public class GradientElementTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>
    /// Returns null when the draw list holds no mesh. The vertices and indices are copied out of
    /// the shared lists, cut to the range that belongs to the command.
    /// </summary>
    private static (DrawCommand mesh, UiVertex[] vertices, ushort[] indices)? Draw(string direction, string size = "width: 100px; height: 40px;")
    {
        var sheet = StyleSheet.Parse(".g { " + size + " --gradient-from: #ff0000; --gradient-to: #0000ff; " + direction + " }", "Gradient.uss");
        var panel = new UiPanel();
        var root = new VisualElement();
        root.AddStyleSheet(sheet);
        var gradient = new GradientElement();
        gradient.AddToClassList("g");
        root.Add(gradient);
        panel.AddDocumentRoot(root);
        panel.Update(0);
        foreach (var c in panel.drawList.commands)
        {
            if (c.kind != DrawCommandKind.Mesh) continue;
            return (c, panel.drawList.vertices.Slice(c.vertexStart, c.vertexCount).ToArray(),
                panel.drawList.indices.Slice(c.indexStart, c.indexCount).ToArray());
        }
        return null;
    }

    [Fact]
    public void A_100_by_40_box_draws_a_quad_from_bottom_left_clockwise_in_two_triangles()
    {
        var drawn = Draw("")!.Value;
        Assert.Equal([new Vector3(0, 40, 0), new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 40, 0)],
            drawn.vertices.Select(v => v.position));
        // Y grows downwards, so (0, 40) is the bottom left. The two triangles share the diagonal
        // from there, vertex 0, to the top right, vertex 2.
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 3, 0 }, drawn.indices);
    }

    /// <summary>
    /// The value is read without regard to case. A misspelled word or a number falls back to
    /// horizontal, the same as no declaration.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("--gradient-direction: Horizontal;", false)]
    [InlineData("--gradient-direction: vertical;", true)]
    [InlineData("--gradient-direction: VERTICAL;", true)]
    [InlineData("--gradient-direction: Vertcal;", false)]
    [InlineData("--gradient-direction: 1;", false)]
    public void The_direction_sets_the_corner_tints(string declaration, bool vertical)
    {
        var tints = Draw(declaration)!.Value.vertices.Select(v => v.tint).ToArray();
        // bottom-left, top-left, top-right, bottom-right
        Color32[] expected = vertical ? [Blue, Red, Red, Blue] : [Red, Red, Blue, Blue];
        Assert.Equal(expected, tints);
    }

    /// <summary>
    /// Either side is enough: 0.05 wide or 0 high suppresses the mesh, however long the other side
    /// is.
    /// </summary>
    [Theory]
    [InlineData("width: 0.05px; height: 40px;")]
    [InlineData("width: 100px; height: 0px;")]
    public void A_box_thinner_than_a_tenth_draws_nothing(string size) => Assert.Null(Draw("", size));

    [Fact]
    public void Padding_shrinks_the_quad_to_the_content_box_without_offsetting_it()
    {
        var drawn = Draw("", "width: 100px; height: 40px; padding: 5px;")!.Value;
        // Five units on both sides leave 100 - 10 = 90 by 40 - 10 = 30. The corner lies at (90,
        // 30) and not at (95, 35), because the quad starts at the element's origin.
        Assert.Equal(new Vector3(90, 30, 0), drawn.vertices[3].position);
    }

    [Fact]
    public void Documents_create_it_by_its_type_name()
    {
        var asset = UiDocumentAsset.Parse("<UiDocument><GradientElement name=\"Sky\" /></UiDocument>", "Test.uxml");
        Assert.IsType<GradientElement>(asset.Instantiate().Q("Sky"));
    }
}
