/*
 * Checks the helper methods on elements: switching classes, writing inline styles, hiding
 * elements, caching a look-up and collecting buttons. Most tests work on bare elements without a
 * panel, since classes, styles and look-ups can be read back directly. Only the layout test needs
 * a UiPanel, and there each change becomes visible after the next Update.
 */
using System.Numerics;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Tests.Ui;

public class ElementHelperTests
{
    /// <summary>
    /// The first and last rows are the no-change cases: a class already present is not added twice,
    /// and removing an absent one leaves the list alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a" }, "a", true, new[] { "a" })]
    [InlineData(new[] { "a" }, "b", true, new[] { "a", "b" })]
    [InlineData(new[] { "a", "b" }, "a", false, new[] { "b" })]
    [InlineData(new[] { "a" }, "missing", false, new[] { "a" })]
    public void SetClass_adds_or_removes_and_ignores_what_is_already_so(string[] before, string className, bool value, string[] after)
    {
        var e = new VisualElement();
        foreach (string c in before) e.AddToClassList(c);
        e.SetClass(className, value);
        Assert.Equal(after, e.GetClasses());
    }

    [Fact]
    public void RemoveFromClassList_removes_every_listed_class_and_ignores_absent_ones()
    {
        var e = new VisualElement();
        foreach (string c in new[] { "moon", "star", "sky" }) e.AddToClassList(c);
        // "sun" was not in the list and is passed over, while the two others are removed in the
        // same call.
        e.RemoveFromClassList(new[] { "moon", "sun", "sky" });
        Assert.Equal(["star"], e.GetClasses());
    }

    [Fact]
    public void ToggleClassOnClick_toggles_the_target_on_each_click_of_any_button()
    {
        var target = new VisualElement();
        var first = new Button();
        var second = new Button();
        // Both buttons act on the same target and the state lives in its class list, so a click on
        // one undoes a click on the other.
        new List<Button> { first, second }.ToggleClassOnClick(target, "open");

        // Invokes the click handlers directly, so neither a panel nor a pointer event is needed.
        first.clickable.Invoke(null);
        Assert.True(target.ClassListContains("open"));
        second.clickable.Invoke(null);
        Assert.False(target.ClassListContains("open"));
        second.clickable.Invoke(null);
        Assert.True(target.ClassListContains("open"));

        // An empty list attaches no handler and leaves the target's class as it was.
        new List<Button>().ToggleClassOnClick(target, "open");
        Assert.True(target.ClassListContains("open"));
    }

    [Fact]
    public void Inline_setters_write_scale_without_depth_opacity_colour_and_display()
    {
        var e = new VisualElement();
        e.SetStyleScale(new Vector3(2, 3, 5));
        // The third component, 5, is dropped, as the style holds a two-dimensional scale.
        Assert.Equal(new Vector2(2, 3), e.style.scale);

        e.SetStyleOpacity(0.25f);
        Assert.Equal(0.25f, e.style.opacity);
        // Resetting leaves an opacity of 1, so the element is fully opaque again.
        e.ResetOpacity();
        Assert.Equal(1f, e.style.opacity);

        e.SetStyleColor(new Engine.Color(0.5f, 0.25f, 1f, 1f));
        Assert.Equal(new Engine.Color(0.5f, 0.25f, 1f, 1f), e.style.color);

        e.SetDisplay(false);
        Assert.Equal(DisplayStyle.None, e.style.display);
        e.SetDisplay(true);
        Assert.Equal(DisplayStyle.Flex, e.style.display);
    }

    [Fact]
    public void SetDisplay_false_takes_the_element_out_of_the_layout()
    {
        var panel = new UiPanel();
        var root = new VisualElement();
        var a = new VisualElement();
        var b = new VisualElement();
        // The elements have no content, so fixed heights are what makes the offset of the second
        // one measurable.
        a.style.height = Length.Px(40);
        b.style.height = Length.Px(40);
        root.Add(a);
        root.Add(b);
        panel.AddDocumentRoot(root);
        panel.Update(0);
        Assert.Equal(40, b.layout.y);

        a.SetDisplay(false);
        panel.Update(0);
        // With the first element out of the flow, the second moves from 40 up to 0. Hiding by
        // opacity would have kept the gap.
        Assert.Equal(0, b.layout.y);
        a.SetDisplay(true);
        panel.Update(0);
        Assert.Equal(40, b.layout.y);
    }

    [Fact]
    public void CacheQ_keeps_a_found_element_and_looks_again_while_none_is_found()
    {
        var root = new VisualElement();
        Label? cached = null;
        // A miss leaves the cache null, so the second call searches again. This is why the element
        // added later is found.
        Assert.Null(root.CacheQ("Title", ref cached));
        Assert.Null(root.CacheQ("Title", ref cached));

        var title = new Label { name = "Title" };
        root.Add(title);
        Assert.Same(title, root.CacheQ("Title", ref cached));
        Assert.Same(title, cached);

        // once cached, a removed or renamed element is still the answer: the look-up is not made again
        title.name = "Renamed";
        root.Add(new Label { name = "Title" });
        Assert.Same(title, root.CacheQ("Title", ref cached));
    }

    [Fact]
    public void GetButtonsWithClass_lists_buttons_only_in_document_order()
    {
        var root = new VisualElement();
        var nested = new VisualElement();
        // The container carries the class too but is no button, so it must be left out while its
        // child is still found. "Inner" comes before "Outer" because the search goes into a child
        // before moving on to the next sibling.
        nested.AddToClassList("social-network-button");
        var inner = new Button { name = "Inner" };
        inner.AddToClassList("social-network-button");
        nested.Add(inner);
        root.Add(nested);
        var outer = new Button { name = "Outer" };
        outer.AddToClassList("social-network-button");
        root.Add(outer);

        Assert.Equal(["Inner", "Outer"], root.GetButtonsWithClass("social-network-button").Select(b => b.name));
        Assert.Empty(root.GetButtonsWithClass("nothing"));
    }
}
