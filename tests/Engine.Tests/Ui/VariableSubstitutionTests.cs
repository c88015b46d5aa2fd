/*
 * Checks how var() references in a sheet turn into final style values. Each test parses a small
 * sheet through UiHarness, whose constructor already runs one update, and reads the layout or
 * resolved style of element E. The cases cover lookup, fallbacks, joining with other text, and
 * references that give no usable value. The last ones change classes on the root, so the same
 * declaration is resolved again with other variables.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class VariableSubstitutionTests
{
    /// <summary>
    /// E has both an id and a class, so a #E rule outranks an .e rule and the latter shows through
    /// when the former is dropped.
    /// </summary>
    private const string Doc = """<VisualElement name="E" class="e" />""";

    [Theory]
    // one reference for the whole value, found or not
    [InlineData(":root { --w: 40px; } #E { width: var(--w); }", 40)]
    [InlineData("#E { width: var(--missing, 25px); }", 25)]
    // a reference with neither value nor fallback drops the declaration: the lower rule stays
    [InlineData(".e { width: 10px; } #E { width: var(--missing); }", 10)]
    // the element's own rules set the variable it uses
    [InlineData(".e { --w: 55px; } #E { width: var(--w, 1px); }", 55)]
    public void A_reference_takes_the_variable_then_the_fallback(string css, float width)
    {
        var ui = new UiHarness(Doc, css);
        Assert.Equal(width, ui["E"].layout.width);
    }

    [Theory]
    [InlineData(":root { --x: 7px; --y: 9px; } #E { translate: var(--x) var(--y); }", 7, 9)]
    [InlineData(":root { --y: 6px; } #E { translate: 4px var(--y, 1px); }", 4, 6)]
    [InlineData("#E { translate: var(--x, 3px) 2px; }", 3, 2)]
    public void References_join_with_the_text_around_them(string css, float x, float y)
    {
        var ui = new UiHarness(Doc, css);
        Assert.Equal(new Vector2(x, y), ui["E"].resolvedStyle.translate);
    }

    [Theory]
    // a fallback with parentheses of its own ends at the reference's closing parenthesis
    [InlineData(":root { --c: #00ff00; } #E { background-color: var(--c, rgba(255, 0, 0, 1)); }", "#00ff00")]
    [InlineData("#E { background-color: var(--c, rgba(255, 0, 0, 1)); }", "#ff0000")]
    public void A_fallback_may_hold_a_function(string css, string expected)
    {
        var ui = new UiHarness(Doc, css);
        // The expected colour goes through the same parser, so #00ff00 and rgba(...) are compared
        // as colours, not as text.
        StyleValueParserAccess.TryColor(expected, out var color);
        Assert.Equal(color, ui["E"].resolvedStyle.backgroundColor);
    }

    [Fact]
    public void A_bad_value_after_substitution_is_reported_once_and_the_lower_rule_applies()
    {
        var ui = new UiHarness(Doc, ":root { --w: blue; }\n.e { width: 12px; }\n#E { width: var(--w); }");
        for (int i = 0; i < 6; i++)
        {
            // Flips a class that no rule mentions, on for even i and off for odd, to have the
            // styles resolved again; the warning must still come once.
            ui.root.EnableInClassList("again", (i & 1) == 0);
            ui.Frame();
        }
        var warning = Assert.Single(ui.messages, m => m.Contains("after var()", StringComparison.Ordinal));
        Assert.Contains("Test.uss:3: bad value 'blue'", warning, StringComparison.Ordinal);
        Assert.Equal(12, ui["E"].layout.width);
    }

    [Fact]
    public void An_unclosed_reference_never_applies()
    {
        var ui = new UiHarness(Doc, ".e { width: 10px; } #E { width: var(--w; }");
        Assert.Equal(10, ui["E"].layout.width);
    }

    [Fact]
    public void Values_that_alternate_between_themes_each_come_back()
    {
        // more distinct texts than one declaration remembers: the value is parsed again, never mixed up
        var ui = new UiHarness(Doc, ".t0 { --w: 10px; } .t1 { --w: 11px; } .t2 { --w: 12px; } .t3 { --w: 13px; } .t4 { --w: 14px; } .t5 { --w: 15px; } #E { width: var(--w); }");
        // Three rounds bring each text back after five others have been used.
        for (int round = 0; round < 3; round++)
            for (int t = 0; t < 6; t++)
            {
                // Leaves exactly one theme class on the root, so --w is 10 + t pixels.
                for (int k = 0; k < 6; k++) ui.root.EnableInClassList("t" + k, k == t);
                ui.Frame();
                Assert.Equal(10 + t, ui["E"].layout.width);
            }
    }
}
