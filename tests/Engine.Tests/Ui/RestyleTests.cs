/*
 * Changes classes, names and inline values on a tree that has already been styled, and checks what
 * the next frame resolves. The tests mostly toggle a class on the root and read elements several
 * levels below, where a missed or stale update would show. The last test repeats such toggles many
 * times and measures that they allocate no memory while still producing new output.
 */
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A class toggled high in the tree restyles everything below it: what changed must reach every element, however deep.</summary>
public class RestyleTests
{
    /// <summary>
    /// B has no class, so whatever the class rules below change can reach it only by inheritance.
    /// Deep lies under Mid, which declares a variable of its own, while Near hangs directly under
    /// A.
    /// </summary>
    private const string Tree = """
        <VisualElement name="A" class="a">
          <VisualElement name="Mid" class="mid">
            <VisualElement name="B">
              <Label name="Deep" class="leaf" text="deep" />
            </VisualElement>
          </VisualElement>
          <Label name="Near" class="leaf" text="near" />
        </VisualElement>
        """;

    private const string Css = """
        :root { --c: #ff0000; }
        .alt { --c: #00ff00; }
        .mid { --unrelated: 1; }
        .leaf { background-color: var(--c); }
        .big { font-size: 40px; }
        """;

    [Fact]
    public void A_variable_changed_on_the_root_reaches_every_element_that_uses_it()
    {
        // "Deep" sees the set of an element whose rules add a variable of their own; "Near" its parent's as it is
        var ui = new UiHarness(Tree, Css);
        // The second round starts from a tree that has been through both states, so values wrongly
        // kept from the first would show.
        for (int round = 0; round < 2; round++)
        {
            ui.root.AddToClassList("alt");
            ui.Frame();
            Assert.Equal(Color.Green, ui["Deep"].resolvedStyle.backgroundColor);
            Assert.Equal(Color.Green, ui["Near"].resolvedStyle.backgroundColor);
            ui.root.RemoveFromClassList("alt");
            ui.Frame();
            Assert.Equal(Color.Red, ui["Deep"].resolvedStyle.backgroundColor);
            Assert.Equal(Color.Red, ui["Near"].resolvedStyle.backgroundColor);
        }
    }

    [Fact]
    public void An_inherited_value_changed_on_the_root_reaches_elements_no_rule_restyles()
    {
        var ui = new UiHarness(Tree, Css);
        // Read rather than written as a number, so the test does not depend on the default font
        // size.
        float before = ui["Deep"].resolvedStyle.fontSize;
        ui.root.AddToClassList("big");
        ui.Frame();
        Assert.Equal(40, ui["Deep"].resolvedStyle.fontSize);
        Assert.Equal(40, ui["B"].resolvedStyle.fontSize);
        ui.root.RemoveFromClassList("big");
        ui.Frame();
        Assert.Equal(before, ui["Deep"].resolvedStyle.fontSize);
    }

    [Fact]
    public void An_inline_value_set_while_the_tree_restyles_applies_and_goes_again()
    {
        var ui = new UiHarness(Tree, Css + ".leaf { opacity: 0.5; }");
        var deep = ui["Deep"];
        ui.root.AddToClassList("alt");
        // Set before the frame that handles the class change, so both reach the same restyle.
        deep.style.opacity = 0.25f;
        ui.Frame();
        Assert.Equal(0.25f, deep.resolvedStyle.opacity);
        ui.root.RemoveFromClassList("alt");
        ui.Frame();
        Assert.Equal(0.25f, deep.resolvedStyle.opacity);
        // Null takes the inline value away, and the sheet's 0.5 shows again.
        deep.style.opacity = null;
        ui.Frame();
        Assert.Equal(0.5f, deep.resolvedStyle.opacity);
    }

    [Fact]
    public void A_renamed_element_matches_the_rules_of_its_new_name()
    {
        var ui = new UiHarness(Tree, "#Other { width: 33px; } #B { width: 22px; }");
        Assert.Equal(22, ui["B"].layout.width);
        // Kept in a local because the lookup goes by name and the name is about to change.
        var b = ui["B"];
        b.name = "Other";
        ui.Frame();
        Assert.Equal(33, b.layout.width);
    }

    [Fact]
    public void An_element_whose_variables_went_away_hears_of_it()
    {
        var ui = new UiHarness(Tree, ".g { --x: 3; }");
        var b = ui["B"];
        b.AddToClassList("g");
        ui.Frame();
        int heard = 0;
        // Starts as true so that only a handler that really ran and failed to find the variable
        // can make it false.
        bool hasX = true;
        // Registered after the frame that applied the class, so the count covers only the
        // variable's removal.
        b.RegisterCallback<CustomStyleResolvedEvent>(e =>
        {
            heard++;
            hasX = e.customStyle.TryGetValue(new CustomStyleProperty<int>("--x"), out _);
        });
        b.RemoveFromClassList("g");
        ui.Frame();
        Assert.Equal(1, heard);
        Assert.False(hasX);
    }

    [Fact]
    public void A_full_restyle_with_variables_and_a_new_layout_allocates_nothing()
    {
        // Adds a second top-level element whose title changes font size with the class, so each
        // toggle forces a new layout. No rule defines --dx, so its 2px fallback is substituted as
        // well.
        var ui = new UiHarness(Tree + """
            <VisualElement class="row"><Label class="leaf title" text="Title" /><Button class="leaf" text="Go" /></VisualElement>
            """, Css + ".alt .title { font-size: 30px; border-left-color: var(--c); border-left-width: 2px; translate: var(--dx, 2px) 1px; }");
        var panel = ui.panel;
        // warm-up: every buffer grown, every substituted text seen once
        for (int i = 0; i < 8; i++)
        {
            // Even rounds add the class and odd ones remove it. Eight rounds end with it off, so
            // the measured loop's first round is a real change; after an odd number it would
            // change nothing and the version would grow by 99.
            ui.root.EnableInClassList("alt", (i & 1) == 0);
            panel.Update(0);
        }
        int version = panel.drawList.version;
        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                ui.root.EnableInClassList("alt", (i & 1) == 0);
                panel.Update(0);
            }
        });
        Assert.Equal(0, bytes);
        // each toggle changed the title's size: laid out and drawn again every time
        Assert.Equal(100, panel.drawList.version - version);
    }
}
