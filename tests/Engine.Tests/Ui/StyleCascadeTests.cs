/*
 * Checks which style value wins for an element and when a change takes hold: selector strength and
 * order, inline values, inheritance, pointer and disabled states, classes, custom properties and
 * the theme. Most tests build a UiHarness from markup and a sheet, change something, run a frame
 * and read resolvedStyle. The last one works with bare panels instead, because it needs two of
 * them sharing one settings object.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class StyleCascadeTests
{
    /// <summary>
    /// Panel is an ancestor of Go but not its parent, since the row lies between. The combinator
    /// cases depend on this.
    /// </summary>
    private const string Doc = """
        <VisualElement name="Panel" class="panel">
          <VisualElement class="row">
            <Button name="Go" class="primary" text="Go" />
          </VisualElement>
        </VisualElement>
        """;

    /// <summary>
    /// Each case gives a sheet and the colour Go must end up with. In ".panel &gt; .primary" the
    /// row in between keeps the first rule from matching, so the weaker * rule gives green. The
    /// .button cases match although the markup names only primary, because a Button carries that
    /// class by itself.
    /// </summary>
    [Theory]
    // name beats class beats kind, whatever the order
    [InlineData("#Go { color: red; } .primary { color: blue; } Button { color: green; }", "red")]
    [InlineData("Button.primary { color: blue; } .primary { color: green; }", "blue")]
    // same specificity: the later rule wins
    [InlineData(".primary { color: blue; } .button { color: green; }", "green")]
    [InlineData(".button { color: green; } .primary { color: blue; }", "blue")]
    // descendant and child combinators
    [InlineData(".panel .primary { color: blue; } .primary { color: green; }", "blue")]
    [InlineData(".panel > .primary { color: blue; } * { color: green; }", "green")]
    [InlineData(".row > .primary { color: blue; }", "blue")]
    [InlineData("* { color: green; }", "green")]
    public void Specificity_then_source_order_pick_the_value(string css, string expected)
    {
        var ui = new UiHarness(Doc, css);
        StyleValueParserAccess.TryColor(expected, out var color);
        Assert.Equal(color, ui["Go"].resolvedStyle.color);
    }

    [Fact]
    public void Inline_style_wins_and_inherited_properties_flow_down()
    {
        // Colour and font size are set only on the panel, so Go can get them only by inheritance
        // through the row, which sets neither.
        var ui = new UiHarness(Doc, ".panel { color: #00ff00; font-size: 30px; } #Go { opacity: 0.25; }");
        var go = ui["Go"];
        Assert.Equal(Color.Green, go.resolvedStyle.color);
        Assert.Equal(30, go.resolvedStyle.fontSize);
        go.style.opacity = 0.75f;
        go.style.color = Color.Red;
        ui.Frame();
        Assert.Equal(0.75f, go.resolvedStyle.opacity);
        Assert.Equal(Color.Red, go.resolvedStyle.color);
        // Null removes the inline value, and the sheet's 0.25 counts again.
        go.style.opacity = null;
        ui.Frame();
        Assert.Equal(0.25f, go.resolvedStyle.opacity);
    }

    [Fact]
    public void Hover_and_active_follow_the_pointer()
    {
        var ui = new UiHarness("""<Button name="B" text="B" style="width: 100px; height: 40px" />""",
            "#B { background-color: #000000; } #B:hover { background-color: #ff0000; } #B:active { background-color: #0000ff; }");
        var b = ui["B"];
        ui.panel.PointerMove(new Vector2(50, 20));
        ui.Frame();
        Assert.Equal(Color.Red, b.resolvedStyle.backgroundColor);
        // While pressed, the button is hovered as well, so both rules match. They are equally
        // specific, and :active wins by standing later in the sheet.
        ui.panel.PointerDown(new Vector2(50, 20));
        ui.Frame();
        Assert.Equal(Color.Blue, b.resolvedStyle.backgroundColor);
        // The pointer is still over the button after the release, so it falls back to the hover
        // colour, not to black.
        ui.panel.PointerUp(new Vector2(50, 20));
        ui.Frame();
        Assert.Equal(Color.Red, b.resolvedStyle.backgroundColor);
        // Far outside the 100 by 40 button, so the hover ends too.
        ui.panel.PointerMove(new Vector2(500, 500));
        ui.Frame();
        Assert.Equal(Color.Black, b.resolvedStyle.backgroundColor);
    }

    [Fact]
    public void Disabled_elements_match_disabled_and_take_no_click()
    {
        int clicks = 0;
        var ui = new UiHarness("""<Button name="B" text="B" style="width: 100px; height: 40px" />""", "#B:disabled { opacity: 0.5; }");
        var b = ui.Get<Button>("B");
        b.clicked += () => clicks++;
        b.SetEnabled(false);
        ui.Frame();
        Assert.Equal(0.5f, b.resolvedStyle.opacity);
        ui.Tap(b);
        Assert.Equal(0, clicks);
        // The handler stayed registered while the button was disabled, so enabling it is enough
        // for the next tap to click.
        b.SetEnabled(true);
        ui.Tap(b);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Class_changes_restyle_the_element_and_its_descendants()
    {
        // The selector wants both classes on one element and Go somewhere below it, so toggling
        // dark on the panel must restyle an element whose own classes stay the same.
        var ui = new UiHarness(Doc, ".panel.dark .primary { color: white; } .hidden { display: none; }");
        var panel = ui["Panel"];
        panel.AddToClassList("dark");
        ui.Frame();
        Assert.Equal(Color.White, ui["Go"].resolvedStyle.color);
        // The class is present, so this toggle takes it off.
        panel.ToggleInClassList("dark");
        ui.Frame();
        Assert.NotEqual(Color.White, ui["Go"].resolvedStyle.color);
        panel.EnableInClassList("hidden", true);
        ui.Frame();
        Assert.Equal(DisplayStyle.None, panel.resolvedStyle.display);
        Assert.True(panel.ClassListContains("hidden"));
        panel.RemoveFromClassList("hidden");
        // Removing a class that is not there does nothing and raises no error.
        panel.RemoveFromClassList("never-there");
        ui.Frame();
        Assert.Equal(DisplayStyle.Flex, panel.resolvedStyle.display);
        // Everything added along the way is gone again, and only the class from the markup
        // remains.
        Assert.Equal(["panel"], panel.GetClasses());
    }

    [Fact]
    public void Custom_properties_are_readable_and_announce_their_resolution()
    {
        var ui = new UiHarness("""<VisualElement name="G" class="gradient" />""",
            ":root { --accent: #ff0000; } .gradient { --gradient-from: #00ff00; --gradient-direction: \"vertical\"; --size: 12px; background-color: var(--accent); }");
        var g = ui["G"];
        int resolved = 0;
        Color seen = default;
        g.RegisterCallback<CustomStyleResolvedEvent>(e =>
        {
            resolved++;
            e.customStyle.TryGetValue(new CustomStyleProperty<Color>("--gradient-from"), out seen);
        });
        // No rule mentions this class. Adding it only forces a restyle, as the callback was
        // registered after the first one and would otherwise have nothing to hear.
        g.AddToClassList("again");
        ui.Frame();
        Assert.Equal(1, resolved);
        Assert.Equal(Color.Green, seen);
        // The text comes back without the quotes it has in the sheet.
        Assert.True(g.customStyle.TryGetValue(new CustomStyleProperty<string>("--gradient-direction"), out string direction));
        Assert.Equal("vertical", direction);
        // A length can be read as a plain float: 12px gives 12.
        Assert.True(g.customStyle.TryGetValue(new CustomStyleProperty<float>("--size"), out float size));
        Assert.Equal(12, size);
        // A property that no rule sets gives false rather than a default that looks real.
        Assert.False(g.customStyle.TryGetValue(new CustomStyleProperty<Color>("--gradient-to"), out _));
        Assert.Equal(Color.Red, g.resolvedStyle.backgroundColor);
        // Set on the root, not by the element's own rule, yet readable here because custom
        // properties are inherited.
        Assert.True(g.customStyle.TryGetValue(new CustomStyleProperty<Color>("--accent"), out var accent));
        Assert.Equal(Color.Red, accent);
    }

    [Fact]
    public void Replacing_the_theme_restyles_every_panel_that_shares_the_settings()
    {
        // The rule matches through the label class, which a Label has without being given it.
        var settings = new UiPanelSettings { themeStyleSheet = StyleSheet.Parse(".label { color: #ff0000; }", "UiThemes/MoonTheme") };
        var first = new UiPanel(settings);
        var second = new UiPanel(settings);
        var a = new Label("a");
        var b = new Label("b");
        first.AddDocumentRoot(a);
        second.AddDocumentRoot(b);
        first.Update(0);
        second.Update(0);
        Assert.Equal(Color.Red, a.resolvedStyle.color);

        // Only the shared settings change and neither panel is told. Each one takes up the new
        // sheet in its own next Update, so both have to run before the colours are read.
        settings.themeStyleSheet = StyleSheet.Parse(".label { color: #0000ff; }", "UiThemes/SkyTheme");
        first.Update(0);
        second.Update(0);
        Assert.Equal(Color.Blue, a.resolvedStyle.color);
        Assert.Equal(Color.Blue, b.resolvedStyle.color);
    }
}
