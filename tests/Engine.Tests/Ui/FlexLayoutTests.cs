/*
 * Pins the flex layout to numbers that can be worked out by hand. Most tests give UiHarness a
 * small tree with inline sizes, let it lay the tree out and read the layout rectangles by element
 * name. Where a test varies one property, it supplies that property through a sheet rule with an
 * id selector. After a later change to a style or to the screen size, a frame has to run before
 * the new layout can be read. The last test builds its panel by hand because it needs its own
 * scaling settings.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class FlexLayoutTests
{
    /// <summary>
    /// Three children of 100 in a row of 600 leave 300 free, the amount each justify-content case
    /// shares out.
    /// </summary>
    private const string ThreeInARow = """
        <VisualElement name="Row" style="flex-direction: row; width: 600px; height: 100px">
          <VisualElement name="A" style="width: 100px" />
          <VisualElement name="B" style="width: 100px" />
          <VisualElement name="C" style="width: 100px" />
        </VisualElement>
        """;

    /// <summary>
    /// With 300 free, space-between makes two gaps of 150. Space-around gives each child 100, half
    /// on either side, so the first starts at 50 and the gaps are 100. Space-evenly makes four
    /// equal gaps of 75.
    /// </summary>
    [Theory]
    [InlineData("flex-start", 0, 100, 200)]
    [InlineData("flex-end", 300, 400, 500)]
    [InlineData("center", 150, 250, 350)]
    [InlineData("space-between", 0, 250, 500)]
    [InlineData("space-around", 50, 250, 450)]
    [InlineData("space-evenly", 75, 250, 425)]
    public void Justify_content_spreads_the_free_space_along_a_row(string justify, float a, float b, float c)
    {
        // The row's inline style does not set justify-content; if it did, it would win over this
        // rule and every case would give the same result.
        var ui = new UiHarness(ThreeInARow, "#Row { justify-content: " + justify + "; }");
        Assert.Equal(a, ui["A"].layout.x);
        Assert.Equal(b, ui["B"].layout.x);
        Assert.Equal(c, ui["C"].layout.x);
    }

    [Fact]
    public void Grow_shares_the_free_space_by_factor_and_respects_max()
    {
        var ui = new UiHarness("""
            <VisualElement style="flex-direction: row; width: 400px; height: 50px">
              <VisualElement name="Fixed" style="width: 100px" />
              <VisualElement name="One" style="flex-grow: 1" />
              <VisualElement name="Two" style="flex-grow: 2" />
            </VisualElement>
            <VisualElement style="flex-direction: row; width: 400px; height: 50px">
              <VisualElement name="Capped" style="flex-grow: 1; max-width: 50px" />
              <VisualElement name="Rest" style="flex-grow: 1" />
            </VisualElement>
            """);
        // The fixed child leaves 300 for factors 1 and 2, so 100 and 200.
        Assert.Equal(100, ui["One"].layout.width);
        Assert.Equal(200, ui["Two"].layout.width);
        Assert.Equal(200, ui["Two"].layout.x);
        // An even split of 400 would give 200 each. Capped stops at 50, and the 150 it cannot take
        // goes to Rest, which ends at 350.
        Assert.Equal(50, ui["Capped"].layout.width);
        Assert.Equal(350, ui["Rest"].layout.width);
    }

    [Fact]
    public void Shrink_takes_the_overflow_by_factor_times_basis_and_stops_at_min()
    {
        var ui = new UiHarness("""
            <VisualElement style="flex-direction: row; width: 300px; height: 50px">
              <VisualElement name="Soft" style="flex-basis: 200px; flex-shrink: 3" />
              <VisualElement name="Hard" style="flex-basis: 200px; flex-shrink: 1" />
            </VisualElement>
            <VisualElement style="flex-direction: row; width: 300px; height: 50px">
              <VisualElement name="Floor" style="flex-basis: 200px; flex-shrink: 3; min-width: 180px" />
              <VisualElement name="Other" style="flex-basis: 200px; flex-shrink: 1" />
              <VisualElement name="Rigid" style="width: 20px; flex-shrink: 0" />
            </VisualElement>
            """);
        // The bases exceed the row by 100. The weights are 3 x 200 and 1 x 200, so Soft gives up
        // 75 and Hard 25.
        Assert.Equal(125, ui["Soft"].layout.width);
        Assert.Equal(175, ui["Hard"].layout.width);
        // Here the excess is 120. Floor's share of 90 would take it to 110, so it stops at its
        // minimum of 180 after giving 20. Rigid gives nothing, which leaves the other 100 to
        // Other.
        Assert.Equal(180, ui["Floor"].layout.width);
        Assert.Equal(100, ui["Other"].layout.width);
        Assert.Equal(20, ui["Rigid"].layout.width);
    }

    /// <summary>
    /// The item has no width and no content, so its minimum of 40 decides unless it is stretched.
    /// Centred in 200 it starts at (200 - 40) / 2 = 80, and at the end at 160.
    /// </summary>
    [Theory]
    [InlineData("flex-start", 0, 40)]
    [InlineData("center", 80, 40)]
    [InlineData("flex-end", 160, 40)]
    [InlineData("stretch", 0, 200)]
    public void Align_items_places_column_children_across(string align, float x, float width)
    {
        var ui = new UiHarness("""
            <VisualElement name="Column" style="width: 200px; height: 300px">
              <VisualElement name="Item" style="height: 30px; min-width: 40px" />
            </VisualElement>
            """, "#Column { align-items: " + align + "; }");
        Assert.Equal(x, ui["Item"].layout.x);
        Assert.Equal(width, ui["Item"].layout.width);
    }

    [Fact]
    public void Align_self_overrides_the_parent_and_columns_stack_with_margins()
    {
        var ui = new UiHarness("""
            <VisualElement style="width: 200px; height: 300px; padding: 10px; align-items: flex-start">
              <VisualElement name="First" style="height: 30px; width: 50px; margin-bottom: 5px" />
              <VisualElement name="Second" style="height: 30px; width: 50px; align-self: flex-end" />
            </VisualElement>
            """);
        // Positions count from the parent's outer corner, so the padding of 10 shows up in both
        // coordinates.
        Assert.Equal(new UiRect(10, 10, 50, 30), ui["First"].layout);
        // X is 200 - 10 - 50 = 140, because the width of 200 includes the padding. Y is 10 + 30 +
        // 5 = 45, with the first child's bottom margin counted.
        Assert.Equal(new UiRect(140, 45, 50, 30), ui["Second"].layout);
    }

    [Fact]
    public void Percent_sizes_follow_the_parent_content_box_and_the_screen()
    {
        var ui = new UiHarness("""
            <VisualElement name="Half" style="width: 50%; height: 25%; padding: 20px">
              <VisualElement name="Inner" style="width: 10%; height: 50%" />
            </VisualElement>
            """, width: 1000, height: 800);
        Assert.Equal(new UiRect(0, 0, 500, 200), ui["Half"].layout);
        // Percentages refer to the parent's content box: 500 x 200 less 20 of padding on each side
        // is 460 x 160, so 10% and 50% give 46 and 80.
        Assert.Equal(new UiRect(20, 20, 46, 80), ui["Inner"].layout);

        ui.panel.SetScreenSize(2000, 800);
        // The new screen size reaches the layout only when a frame runs.
        ui.Frame();
        Assert.Equal(1000, ui["Half"].layout.width);
    }

    [Fact]
    public void Absolute_children_sit_at_their_offsets_and_leave_the_flow()
    {
        var ui = new UiHarness("""
            <VisualElement name="Box" style="width: 400px; height: 300px; border-width: 2px; border-color: black; flex-direction: row">
              <VisualElement name="TopLeft" style="position: absolute; left: 10px; top: 20px; width: 30px; height: 30px" />
              <VisualElement name="BottomRight" style="position: absolute; right: 10%; bottom: 0; width: 50px; height: 40px" />
              <VisualElement name="Stretched" style="position: absolute; left: 0; right: 0; top: 100px; height: 10px" />
              <VisualElement name="Flow" style="width: 20px" />
            </VisualElement>
            """);
        // Offsets start inside the 2 wide border, so left 10 and top 20 become 12 and 22.
        Assert.Equal(new UiRect(12, 22, 30, 30), ui["TopLeft"].layout);
        // The area inside the border is 396 x 296. Right 10% is 39.6 of that width, and the
        // element's own size is then taken off as well.
        Assert.Equal(new UiRect(2 + 396 - 39.6f - 50, 2 + 296 - 40, 50, 40), ui["BottomRight"].layout);
        // With both left and right set and no width, the width follows from the two offsets: the
        // full 396.
        Assert.Equal(new UiRect(2, 102, 396, 10), ui["Stretched"].layout);
        // The only child in the flow starts right at the border, as if its three absolute siblings
        // were not there, and is stretched to the inner height.
        Assert.Equal(2, ui["Flow"].layout.x);
        Assert.Equal(296, ui["Flow"].layout.height);
        // The two rectangles agree only because Box itself lies at the panel's origin; layout is
        // relative to the parent, worldBound is not.
        Assert.Equal(ui["TopLeft"].layout, ui["TopLeft"].worldBound);
    }

    /// <summary>
    /// Two children of 100 fit into 250 and the third does not. The first line is as high as its
    /// tallest child, 40, which is where I3 starts. Without align-content: flex-start the spare
    /// height could be shared between the lines and move I3.
    /// </summary>
    [Fact]
    public void Wrap_breaks_rows_into_lines()
    {
        var ui = new UiHarness("""
            <VisualElement style="flex-direction: row; flex-wrap: wrap; width: 250px; height: 200px; align-content: flex-start">
              <VisualElement name="I1" style="width: 100px; height: 30px" />
              <VisualElement name="I2" style="width: 100px; height: 40px" />
              <VisualElement name="I3" style="width: 100px; height: 30px" />
            </VisualElement>
            """);
        Assert.Equal(new UiRect(100, 0, 100, 40), ui["I2"].layout);
        Assert.Equal(new UiRect(0, 40, 100, 30), ui["I3"].layout);
    }

    [Fact]
    public void Text_is_measured_through_the_font_metrics_and_wraps_when_asked()
    {
        // The container aligns its children to the start, so Title keeps its measured width
        // instead of being stretched across the parent.
        var ui = new UiHarness("""
            <VisualElement style="align-items: flex-start">
              <Label name="Title" text="Hello" style="font-size: 20px" />
              <Label name="Wrapped" text="aaaa bbbb cccc" style="font-size: 10px; width: 50px; white-space: normal" />
            </VisualElement>
            """);
        // Five characters at half the font size of 20 make 50, and the line is 1.25 x 20 = 25
        // high.
        Assert.Equal(50, ui["Title"].layout.width);
        Assert.Equal(25, ui["Title"].layout.height);
        // "aaaa bbbb" is 45 wide, so two lines of 12.5
        Assert.Equal(25, ui["Wrapped"].layout.height);
    }

    [Fact]
    public void Display_none_removes_the_element_from_layout()
    {
        var ui = new UiHarness("""
            <VisualElement style="flex-direction: row">
              <VisualElement name="Gone" style="width: 100px" />
              <VisualElement name="Next" style="width: 100px" />
            </VisualElement>
            """);
        ui["Gone"].style.display = DisplayStyle.None;
        // Each change of display needs its own frame before Next moves; switching back to Flex
        // must restore the space of 100.
        ui.Frame();
        Assert.Equal(0, ui["Next"].layout.x);
        ui["Gone"].style.display = DisplayStyle.Flex;
        ui.Frame();
        Assert.Equal(100, ui["Next"].layout.x);
    }

    [Fact]
    public void A_reference_resolution_scales_the_panel_with_the_screen()
    {
        // With match at 0 the width decides the scale: 960 / 1920 = 0.5. The height gives the same
        // ratio here, so the result does not depend on match.
        var settings = new UiPanelSettings { scaleMode = PanelScaleMode.ScaleWithScreenSize, referenceResolution = new(1920, 1080), match = 0 };
        var panel = new UiPanel(settings);
        panel.SetScreenSize(960, 540);
        var box = new VisualElement { style = { width = Length.Percent(50), height = Length.Px(100) } };
        var root = new VisualElement();
        panel.AddDocumentRoot(root);
        root.Add(box);
        panel.Update(0);
        Assert.Equal(0.5f, panel.scale);
        Assert.Equal(1920, panel.size.X);
        // Half of the 1920 panel units, not of the 960 screen pixels; PanelToScreen then applies
        // the scale and gives 480 x 50.
        Assert.Equal(960, box.layout.width);
        Assert.Equal(new UiRect(0, 0, 480, 50), panel.PanelToScreen(box.worldBound));
    }
}
