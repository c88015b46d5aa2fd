/*
 * Checks the draw list a panel builds from a styled tree: which commands it holds, their colours
 * and geometry, when it is rebuilt and whether building it allocates. QuadElement stands for a
 * custom element: it picks up a colour when its custom styles are resolved and later writes a mesh
 * with it. The tests share one document and one sheet, which some of them extend by appending
 * text. Commands are found by element name and kind, then compared with values worked out from the
 * sheet.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Core;

namespace Engine.Tests.Ui;

/// <summary>A custom element with its own two-colour quad from custom properties, as the game's gradient does.</summary>
public sealed class QuadElement : VisualElement
{
    /// <summary>
    /// Shared by all instances to avoid an allocation per draw. Generate overwrites all four
    /// entries before handing them over, so nothing of another element's quad remains.
    /// </summary>
    private static readonly UiVertex[] _vertices = new UiVertex[4];
    /// <summary>
    /// Two triangles, 0-1-2 and 2-3-0, that share the diagonal from bottom left to top right.
    /// </summary>
    private static readonly ushort[] _indices = [0, 1, 2, 2, 3, 0];
    private static readonly CustomStyleProperty<Color> _from = new("--quad-from");
    /// <summary>
    /// White until the custom property is found; when a later resolve does not find it, the last
    /// colour stays.
    /// </summary>
    private Color _color = Color.White;

    public QuadElement()
    {
        generateVisualContent = Generate;
        RegisterCallback<CustomStyleResolvedEvent>(e =>
        {
            if (e.customStyle.TryGetValue(_from, out var c)) _color = c;
        });
    }

    private void Generate(MeshGenerationContext context)
    {
        var r = contentRect;
        // Returns before Allocate, so an element narrower or lower than 0.1 adds no mesh command
        // at all.
        if (r.width < 0.1f || r.height < 0.1f) return;
        var tint = Color32.FromColor(_color);
        // Y grows downwards, so r.height is the bottom edge. The corners run bottom left, top
        // left, top right, bottom right, which the index order relies on.
        _vertices[0] = new UiVertex { position = new Vector3(0, r.height, UiVertex.NearZ), tint = tint };
        _vertices[1] = new UiVertex { position = new Vector3(0, 0, UiVertex.NearZ), tint = tint };
        _vertices[2] = new UiVertex { position = new Vector3(r.width, 0, UiVertex.NearZ), tint = tint };
        _vertices[3] = new UiVertex { position = new Vector3(r.width, r.height, UiVertex.NearZ), tint = tint };
        // The counts must match the lengths of the two arrays set below: 4 vertices and 6 indices.
        var mesh = context.Allocate(4, 6);
        mesh.SetAllVertices(_vertices);
        mesh.SetAllIndices(_indices);
    }
}

public class DrawListTests
{
    private const string Doc = """
        <VisualElement name="Box" class="box">
          <Label name="Title" class="title" text="Hi" />
          <QuadElement name="Quad" class="quad" />
          <Image name="Icon" image="Textures/Star" tint="#ff0000" style="width: 10px; height: 10px" />
        </VisualElement>
        """;

    /// <summary>
    /// The box mixes shorthand and single-side borders: border-right-color comes after border-color
    /// and replaces it for that side only. Sides without a width stay at 0, so the widths read 1,
    /// 2, 0, 0 for left, top, right and bottom.
    /// </summary>
    private const string Css = """
        .box { position: absolute; left: 10px; top: 20px; width: 200px; height: 120px; background-color: #ff0000;
               border-left-width: 1px; border-top-width: 2px; border-color: #00ff00; border-right-color: #0000ff; border-radius: 4px;
               opacity: 0.5; background-image: url("Textures/Panel"); background-image-tint: #ffffff80; }
        .title { font-size: 20px; width: 100px; height: 50px; -text-align: middle-center; color: white; font: resource("Fonts/Round"); }
        .quad { width: 100px; height: 40px; --quad-from: #00ff00; }
        """;

    [Fact]
    public void The_tree_becomes_rectangles_images_text_and_meshes_in_drawing_order()
    {
        var ui = new UiHarness(Doc, Css);
        var commands = ui.panel.drawList.commands.ToArray();
        // The box yields both a Rect and an Image command, so the name alone does not pick one
        // out.
        var box = Array.Find(commands, c => c.element?.name == "Box" && c.kind == DrawCommandKind.Rect);
        // The rectangle is in the element's own space and starts at zero; the offset of 10, 20 is
        // carried by the transform.
        Assert.Equal(new UiRect(0, 0, 200, 120), box.rect);
        Assert.Equal(new Vector2(10, 20), Vector2.Transform(Vector2.Zero, box.transform));
        // The element's opacity is multiplied into the alpha of the colour: 1 times 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), box.color);
        Assert.Equal(new Vector4(1, 2, 0, 0), box.borderWidths);
        Assert.Equal(new Color(0, 1, 0, 0.5f), box.borderLeftColor);
        Assert.Equal(new Color(0, 0, 1, 0.5f), box.borderRightColor);
        Assert.Equal(new Vector4(4, 4, 4, 4), box.borderRadii);

        var background = Array.Find(commands, c => c.element?.name == "Box" && c.kind == DrawCommandKind.Image);
        Assert.Equal("Textures/Panel", background.resource);
        // Tint alpha 0x80 is 128 / 255, about 0.502; times the opacity of 0.5 that is about 0.251,
        // compared to two decimals.
        Assert.Equal(0.25f, background.color.a, 2);

        var text = Array.Find(commands, c => c.kind == DrawCommandKind.Text);
        Assert.Equal("Hi", text.textSpan.ToString());
        Assert.Equal("Fonts/Round", text.resource);
        Assert.Equal(20, text.fontSize);
        // 20 wide, 25 high, centred in 100 by 50
        Assert.Equal(new UiRect(40, 12.5f, 20, 25), text.rect);
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.color);

        var mesh = Array.Find(commands, c => c.kind == DrawCommandKind.Mesh);
        // Vertices of the panel's meshes lie in one buffer; the command only holds the start and
        // count of its own range.
        var vertices = ui.panel.drawList.vertices.Slice(mesh.vertexStart, mesh.vertexCount).ToArray();
        Assert.Equal([new Vector3(0, 40, 0), new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 40, 0)], vertices.Select(v => v.position));
        // Alpha stays 255 under a box of opacity 0.5: unlike the rectangle, image and text
        // colours, the vertex tints are listed as the element wrote them.
        Assert.All(vertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.tint));
        Assert.Equal([0, 1, 2, 2, 3, 0], ui.panel.drawList.indices.Slice(mesh.indexStart, mesh.indexCount).ToArray().Select(i => (int)i));

        var icon = Array.Find(commands, c => c.element?.name == "Icon");
        Assert.Equal("Textures/Star", icon.resource);
        // Red comes from the tint attribute, and the alpha of 0.5 from the opacity of the parent
        // box.
        Assert.Equal(new Color(1, 0, 0, 0.5f), icon.color);

        Assert.True(Array.IndexOf(commands, box) < Array.IndexOf(commands, text));
    }

    [Fact]
    public void A_degenerate_custom_element_draws_nothing_and_hidden_elements_draw_nothing()
    {
        // The appended rules repeat the selectors of the shared sheet and win by coming later. A
        // width of 0.05 is under the 0.1 limit in Generate.
        var ui = new UiHarness(Doc, Css + ".quad { width: 0.05px; } .title { visibility: hidden; }");
        Assert.DoesNotContain(ui.panel.drawList.commands.ToArray(), c => c.kind is DrawCommandKind.Mesh or DrawCommandKind.Text);
    }

    [Fact]
    public void An_unchanged_frame_keeps_the_list_and_a_change_rebuilds_it()
    {
        var ui = new UiHarness(Doc, Css);
        int version = ui.panel.drawList.version;
        ui.Frame(1 / 60f);
        // An equal version means the list was not rebuilt; the change of opacity below must alter
        // it.
        Assert.Equal(version, ui.panel.drawList.version);
        ui["Title"].style.opacity = 0.3f;
        ui.Frame(1 / 60f);
        Assert.NotEqual(version, ui.panel.drawList.version);
    }

    [Fact]
    public void Styling_laying_out_and_drawing_an_unchanged_document_allocates_nothing()
    {
        // Adds scrolling, wrapped text, a slider and a button, so the measured frames cover these
        // as well as the shared document.
        var ui = new UiHarness(Doc + """
            <ScrollView name="List" style="height: 100px"><Label text="row one" /><Label text="row two is longer" style="white-space: normal; width: 30px" /></ScrollView>
            <Slider name="S" low-value="0" high-value="10" value="3" />
            <Button name="B" text="Press" />
            """, Css);
        var panel = ui.panel;
        // Warm up every path measured below, so one-off growth of reused buffers is not counted.
        for (int i = 0; i < 5; i++)
        {
            panel.MarkLayoutDirty();
            panel.MarkRepaint();
            panel.PointerMove(new Vector2(50 + i, 50));
            panel.Update(1 / 60f);
        }
        // Moves the pointer off the panel and lets a few frames pass, so the idle measurement
        // starts with nothing hovered or pending.
        panel.PointerMove(new Vector2(-10, -10));
        for (int i = 0; i < 5; i++) panel.Update(1 / 60f);

        long idle = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 120; i++) panel.Update(1 / 60f);
        });

        // the same frames with layout and drawing forced each time
        long forced = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                panel.MarkLayoutDirty();
                panel.MarkRepaint();
                panel.Update(1 / 60f);
            }
        });

        // and a pointer resting over the UI
        panel.PointerMove(new Vector2(50, 50));
        // Lets the pointer's arrival over the box be handled outside the measurement; only the
        // resting state is counted.
        panel.Update(1 / 60f);
        long hovering = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                panel.PointerMove(new Vector2(50, 50));
                panel.Update(1 / 60f);
            }
        });

        // Compared as one tuple, so a failure shows all three byte counts at once.
        Assert.Equal((0L, 0L, 0L), (idle, forced, hovering));
    }
}
