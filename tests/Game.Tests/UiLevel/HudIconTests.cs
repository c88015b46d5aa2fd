/*
 * Checks the HUD's vector icons at three points: the raw geometry of each shape, the mesh that
 * reaches the panel's draw list, and the parsing of the shape attribute. The geometry lives in a
 * unit square and is scaled to the element's box when drawn, so the first two checks apply the
 * same bounds before and after that step.
 */
using System.Numerics;
using Engine.Ui;
using Game.Ui.Level;

namespace Game.Tests.UiLevel;

public class HudIconTests
{
    /// <summary>
    /// Built from the enum's values, so a newly added shape is tested without touching this class.
    /// </summary>
    public static TheoryData<HudIconShape> Shapes() => [.. Enum.GetValues<HudIconShape>()];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_picture_is_whole_triangles_inside_its_unit_square(HudIconShape shape)
    {
        var geometry = HudIconGeometry.Of(shape);
        Assert.NotEmpty(geometry.indices);
        // Three indices make one triangle, and the next check keeps each index within the points
        // array.
        Assert.Equal(0, geometry.indices.Length % 3);
        Assert.All(geometry.indices, i => Assert.InRange(i, 0, geometry.points.Length - 1));
        Assert.All(geometry.points, p =>
        {
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        });
    }

    [Fact]
    public void The_hud_s_icons_are_drawn_in_their_text_colour_inside_their_box()
    {
        using var hud = HudHost.Scripted();
        hud.RunFrames(2);
        var icon = hud.Element("MenuButton").Q<HudIcon>()!;
        Assert.Equal(HudIconShape.Menu, icon.shape);

        var list = icon.panel!.drawList;
        var tint = Engine.Ui.Color32.FromColor(icon.resolvedStyle.color);
        bool found = false;
        foreach (ref readonly var command in list.commands)
        {
            // The draw list holds the commands of the whole panel, so those of other elements are
            // passed over. The found flag keeps the test from succeeding when nothing matches.
            if (command.kind != DrawCommandKind.Mesh || command.element != icon) continue;
            found = true;
            Assert.Equal(HudIconGeometry.Of(HudIconShape.Menu).indices.Length, command.indexCount);
            var vertices = list.vertices.Slice(command.vertexStart, command.vertexCount);
            foreach (var v in vertices)
            {
                Assert.Equal(tint, v.tint);
                // Vertex positions are measured from the icon's own corner, hence the range from 0
                // to its width and height.
                Assert.InRange(v.position.X, 0f, icon.layout.width);
                Assert.InRange(v.position.Y, 0f, icon.layout.height);
            }
        }
        Assert.True(found, "the menu icon drew no mesh");
    }

    [Fact]
    public void An_unknown_shape_in_a_document_warns_and_keeps_the_default()
    {
        var log = new UiLog();
        var warnings = new List<string>();
        log.sink = (_, message) => warnings.Add(message);
        var document = UiDocumentAsset.Parse("""<UiDocument><HudIcon name="I" shape="star" /></UiDocument>""", "Test.uxml", log: log);
        var icon = document.Instantiate().Q<HudIcon>("I")!;

        Assert.Equal(HudIconShape.Play, icon.shape);
        Assert.Contains(warnings, w => w.Contains("shape", StringComparison.Ordinal));
    }
}
