/*
 * Tests how scene nodes place UI documents on the screen and how input reaches the elements in
 * them. LayoutFrame.Place is checked alone with a table of cases, then through a running engine
 * where a frame and a UiDocument sit on the same node. The other tests load a scene whose
 * ClickCall ties a button to a component method, or turn the mouse wheel over a list. These write
 * their content to a temporary folder, inject input and run a frame so that it takes effect.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A probe that counts the calls a scene's control makes on it.</summary>
public sealed class CallProbe : Component
{
    public int shows;

    /// <summary>
    /// Public and without parameters, which is what ClickCall requires of the method it is given.
    /// </summary>
    public void Show() => shows++;

    /// <summary>
    /// The parameter makes this one unusable for ClickCall; the test for broken content names it
    /// for that reason.
    /// </summary>
    public void Hide(bool instant) => shows--;
}

public class LayoutFrameTests
{
    private const string Panel = """
        <UiDocument>
          <Button name="Open" style="position: absolute; left: 10px; top: 20px; width: 100px; height: 40px;" text="Open" />
        </UiDocument>
        """;

    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta. The pivot point of that
    /// box is put at the same fraction of the anchor span, moved by the position, with y growing
    /// downwards. For the top-right box the anchor is at x = 1280, so 1280 - 20 - 1 x 200 = 1060.
    /// For the inset case the width is 600 - 40 = 560 and x is 100 + 300 - 280 = 120.
    /// </summary>
    public static TheoryData<string, UiRect, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Frames() => new()
    {
        // what, parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rectangle
        { "stretched over the parent", new(0, 0, 1280, 720), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1280, 720) },
        { "a fixed box in the top-right corner", new(0, 0, 1280, 720), new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 100), new(1060, 20, 200, 100) },
        { "a bar on the bottom edge, centred", new(0, 0, 1920, 1080), new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(400, 80), new(760, 990, 400, 80) },
        { "inset in an offset parent", new(100, 50, 600, 400), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(120, 70, 560, 360) },
        { "a stretched width under a fixed height", new(0, 0, 1000, 500), new(0, 0.5f), new(1, 0.5f), new(0, 0), new(0, 30), new(0, 60), new(0, 280, 1000, 60) },
        { "moved by its full height below the parent", new(0, 0, 800, 600), new(0, 1), new(1, 1), new(0.5f, 1), new(0, 600), new(0, 120), new(0, 1080, 800, 120) },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_is_placed_by_its_anchors_pivot_position_and_size(string what, UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRect expected)
    {
        var rect = LayoutFrame.Place(parent, anchorMin, anchorMax, pivot, position, sizeDelta);
        // The comparison is exact, and the case's description goes into the failure message along
        // with the rectangle found.
        Assert.True(expected == rect, what + ": " + rect);
    }

    /// <summary>
    /// The caller owns the runtime and has to dispose it. Callers declare it after the content, and
    /// using variables are disposed in reverse order, so the runtime goes before its content does.
    /// </summary>
    private static (Engine.Hosting.EngineRuntime rt, UiModule ui) Runtime(TempContent content)
    {
        var rt = content.Runtime(composition: false);
        var ui = new UiModule();
        rt.AddModule(ui);
        return (rt, ui);
    }

    [Fact]
    public void A_document_on_a_framed_node_lays_out_in_the_frame_and_follows_it_when_it_moves()
    {
        using var content = new TempContent();
        content.Write("Ui/Panel.uxml", Panel);
        var (rt, ui) = Runtime(content);
        using var _ = rt;
        var node = rt.scenes.CreateNode("Sheet");
        var frame = node.AddComponent<LayoutFrame>();
        // Both anchors lie on the bottom edge and span the full width, and the pivot is at the
        // bottom too, so the 200 of sizeDelta extend upwards from the edge.
        frame.anchorMin = new Vector2(0, 1);
        frame.anchorMax = new Vector2(1, 1);
        frame.pivot = new Vector2(0.5f, 1);
        frame.sizeDelta = new Vector2(0, 200);
        var document = node.AddComponent<UiDocument>();
        // Setting the path makes the tree available at once: the button is looked up on the next
        // line, before any frame has run.
        document.documentPath = "Ui/Panel";
        var open = document.rootVisualElement!.Q<Button>("Open")!;

        rt.RunFrame();
        // the screen is 1280 x 720: a 200 high bar on its bottom edge
        Assert.Equal(new UiRect(0, 520, 1280, 200), document.rootVisualElement!.worldBound);
        Assert.Equal(new UiRect(10, 540, 100, 40), open.worldBound);

        frame.anchoredPosition = new Vector2(0, 150);
        rt.RunFrame();
        // The frame moves down from 520 to 670, and the button's own offset of 20 puts it at 690.
        Assert.Equal(new UiRect(10, 690, 100, 40), open.worldBound);
        Assert.Equal(frame.rect, document.placement);

        // clicks land where the frame put the button
        int clicks = 0;
        open.clicked += () => clicks++;
        // The point lies within the moved button, which covers y 690 to 730; at its earlier place,
        // 540 to 580, the click would miss. Press and release are injected in separate frames.
        rt.input.InjectButton(MouseButton.Left, true, new Vector2(50, 700));
        rt.RunFrame();
        rt.input.InjectButton(MouseButton.Left, false, new Vector2(50, 700));
        rt.RunFrame();
        Assert.Equal(1, clicks);

        // without its frame the document fills the screen again
        frame.enabled = false;
        rt.RunFrame();
        Assert.Equal(new UiRect(0, 0, 1280, 720), document.rootVisualElement!.worldBound);
    }

    [Fact]
    public void A_child_frame_is_placed_in_its_parent_frame_and_the_screen_is_measured_in_panel_units()
    {
        using var content = new TempContent();
        content.Write("Ui/Panel.uxml", Panel);
        var (rt, ui) = Runtime(content);
        using var _ = rt;
        // two screen pixels per panel unit: the panel is 640 x 360 units
        ui.GetPanelSettings().scale = 2;
        var outer = rt.scenes.CreateNode("Outer");
        var outerFrame = outer.AddComponent<LayoutFrame>();
        // Only the size is set, so the default anchors apply, and these span the parent: 640 - 40
        // by 360 - 60, centred at 20, 30.
        outerFrame.sizeDelta = new Vector2(-40, -60);
        var inner = rt.scenes.CreateNode("Inner", parent: outer);
        var innerFrame = inner.AddComponent<LayoutFrame>();
        innerFrame.anchorMin = new Vector2(0.5f, 0);
        innerFrame.anchorMax = new Vector2(1, 0.5f);
        var document = inner.AddComponent<UiDocument>();
        document.documentPath = "Ui/Panel";

        rt.RunFrame();
        Assert.Equal(new Vector2(640, 360), innerFrame.panelSize);
        Assert.Equal(new UiRect(20, 30, 600, 300), outerFrame.rect);
        // The inner frame takes the right half and upper half of the outer one: x is 20 + 300 =
        // 320 and the size 300 x 150. Nothing here is in screen pixels.
        Assert.Equal(new UiRect(320, 30, 300, 150), document.rootVisualElement!.worldBound);
    }

    [Fact]
    public void A_click_on_the_element_a_scene_names_calls_the_method_it_names_on_the_component_that_has_it()
    {
        using var content = new TempContent();
        // The target names a node, not a component. Probe also carries a LayoutFrame, listed
        // first, so the method has to be looked for beyond the first component.
        content.Write("Ui/Panel.uxml", Panel).Write("Scenes/Menu.scene", """
            { "nodes": [
              { "name": "Probe", "components": [ { "type": "Engine.Ui.LayoutFrame" }, { "type": "Engine.Tests.Ui.CallProbe" } ] },
              { "name": "Menu", "components": [
                { "type": "Engine.Ui.UiDocument", "documentPath": "Ui/Panel" },
                { "type": "Engine.Ui.ClickCall", "element": "Open", "target": { "ref": "Probe" }, "method": "Show" } ] } ] }
            """);
        var (rt, _) = Runtime(content);
        using var __ = rt;
        var scene = rt.scenes.LoadScene("Scenes/Menu");
        var probe = scene.FindComponent<CallProbe>()!;
        // Gives the document a layout before the first click; the button then covers 10 to 110 by
        // 20 to 60, which includes the point 30, 30.
        rt.RunFrame();

        for (int i = 0; i < 2; i++)
        {
            rt.input.InjectButton(MouseButton.Left, true, new Vector2(30, 30));
            rt.RunFrame();
            rt.input.InjectButton(MouseButton.Left, false, new Vector2(30, 30));
            rt.RunFrame();
        }
        // a click elsewhere calls nothing
        rt.input.InjectButton(MouseButton.Left, true, new Vector2(600, 600));
        rt.RunFrame();
        rt.input.InjectButton(MouseButton.Left, false, new Vector2(600, 600));
        rt.RunFrame();

        // One call per completed click, so two; a call on press as well as release would give
        // four.
        Assert.Equal(2, probe.shows);
    }

    /// <summary>
    /// Hide exists but takes a parameter, and Shows matches no method: the probe only has a field
    /// called shows.
    /// </summary>
    [Theory]
    [InlineData("Hide")]
    [InlineData("Shows")]
    public void A_scene_naming_a_method_that_cannot_be_called_is_broken_content(string method)
    {
        using var content = new TempContent();
        // The doubled dollar sign makes {{method}} the placeholder and leaves the single braces of
        // the JSON as plain text.
        content.Write("Ui/Panel.uxml", Panel).Write("Scenes/Menu.scene", $$"""
            { "nodes": [
              { "name": "Probe", "components": [ { "type": "Engine.Tests.Ui.CallProbe" } ] },
              { "name": "Menu", "components": [
                { "type": "Engine.Ui.UiDocument", "documentPath": "Ui/Panel" },
                { "type": "Engine.Ui.ClickCall", "element": "Open", "target": { "ref": "Probe" }, "method": "{{method}}" } ] } ] }
            """);
        var (rt, _) = Runtime(content);
        using var __ = rt;

        // The fault is raised while the scene loads, not at the first click.
        var e = Assert.Throws<ContentException>(() => rt.scenes.LoadScene("Scenes/Menu"));

        Assert.Equal("Assets/Scenes/Menu.scene at Menu ClickCall.method: no component of Probe has a public method \"" + method + "\" without parameters", e.Message);
    }

    [Fact]
    public void One_wheel_notch_of_the_input_scrolls_a_scroll_view_by_its_scroll_size()
    {
        using var content = new TempContent();
        content.Write("Ui/List.uxml", """
            <UiDocument>
              <ScrollView name="List" wheel-scroll-size="50" style="position: absolute; left: 0; top: 0; width: 400px; height: 200px;">
                <VisualElement style="height: 1000px;" />
              </ScrollView>
            </UiDocument>
            """);
        var (rt, _) = Runtime(content);
        using var __ = rt;
        var document = rt.scenes.CreateNode("List").AddComponent<UiDocument>();
        document.documentPath = "Ui/List";
        var list = document.rootVisualElement!.Q<ScrollView>("List")!;
        // The wheel acts on what is under the pointer, so the pointer is first moved over the list
        // and a frame run.
        rt.input.InjectPointerMove(new Vector2(100, 100));
        rt.RunFrame();

        // turned towards the user by two notches, as the window reports them
        rt.input.InjectScroll(-2 * InputState.ScrollWheelNotch);
        rt.RunFrame();

        // Two notches of 50 make 100. The content is 1000 high in a view of 200, which leaves 800
        // to scroll, so no limit is reached. A negative wheel value increases the offset.
        Assert.Equal(100f, list.scrollOffset.Y, 3);
    }
}
