/*
 * Feeds pointer and navigation input to a panel and checks which element receives it, in what
 * order, and what buttons and sliders make of it. Most tests build a UiHarness from the one shared
 * layout, register callbacks that note what they hear, then send input by Tap or by single panel
 * calls. Positions are panel coordinates worked out from that layout. Frame is called after input
 * or style changes, before resolved styles and bounds are read.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class PointerEventTests
{
    /// <summary>
    /// The tests' coordinates rest on these boxes: Play covers 10..110 by 10..50, Card 200..300 by
    /// 10..110, and Volume starts at y 200 and is 200 wide. Overlay covers the whole screen above
    /// Play and Card but ignores picking, so each hit on them also shows that it lets the pointer
    /// through.
    /// </summary>
    private const string Doc = """
        <VisualElement name="Screen" style="width: 400px; height: 300px">
          <Button name="Play" text="Play" style="position: absolute; left: 10px; top: 10px; width: 100px; height: 40px" />
          <VisualElement name="Card" style="position: absolute; left: 200px; top: 10px; width: 100px; height: 100px">
            <Label name="CardText" text="card" />
          </VisualElement>
          <VisualElement name="Overlay" picking-mode="Ignore" style="position: absolute; left: 0; top: 0; width: 400px; height: 300px" />
          <Slider name="Volume" low-value="0" high-value="100" style="position: absolute; left: 0; top: 200px; width: 200px" />
        </VisualElement>
        """;

    [Fact]
    public void A_tap_clicks_a_button_through_an_ignoring_overlay()
    {
        var ui = new UiHarness(Doc, "#Screen { } ");
        int clicks = 0;
        ui.Get<Button>("Play").clicked += () => clicks++;
        ui.Tap(ui["Play"]);
        Assert.Equal(1, clicks);

        // pressed on the button, released elsewhere: no click
        ui.panel.PointerDown(new Vector2(50, 30));
        // This point lies outside Play but still on Screen, so the release lands on another
        // element.
        ui.panel.PointerUp(new Vector2(390, 290));
        ui.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Any_element_takes_clicks_through_a_callback_or_a_clickable()
    {
        var ui = new UiHarness(Doc);
        var card = ui["Card"];
        var seen = new List<string>();
        card.RegisterCallback<ClickEvent>(e => seen.Add("click on " + e.target!.name));
        card.AddManipulator(new Clickable(() => seen.Add("clickable")));
        // The tap lands on the label inside Card. The click bubbles up to Card's callback with the
        // label still as its target, and the clickable's action runs before that callback although
        // it was added later.
        ui.Tap(ui["CardText"]);
        Assert.Equal(["clickable", "click on CardText"], seen);
    }

    [Fact]
    public void Enter_and_leave_follow_the_pointer_and_a_sent_leave_clears_hover()
    {
        var ui = new UiHarness(Doc, "#Play:hover { opacity: 0.5; }");
        var play = ui["Play"];
        var seen = new List<string>();
        play.RegisterCallback<PointerEnterEvent>(_ => seen.Add("enter"));
        play.RegisterCallback<PointerLeaveEvent>(_ => seen.Add("leave"));
        ui.Tap(play);
        Assert.Equal(0.5f, play.resolvedStyle.opacity);

        // a tap leaves the hover behind; the screen sends a leave itself
        using (var leave = PointerLeaveEvent.GetPooled())
            play.SendEvent(leave);
        ui.Frame();
        Assert.Equal(1f, play.resolvedStyle.opacity);

        // The hover already ended with the sent leave, so really moving away must not report a
        // second one.
        ui.panel.PointerMove(new Vector2(390, 290));
        ui.Frame();
        Assert.Equal(["enter", "leave"], seen);
    }

    [Fact]
    public void Submit_clicks_the_focused_button_unless_a_trickle_down_handler_stops_it()
    {
        var ui = new UiHarness(Doc);
        var play = ui.Get<Button>("Play");
        int clicks = 0;
        play.clicked += () => clicks++;
        play.Focus();
        // Submit carries no position; it goes to the element that has focus, hence the Focus call
        // before it.
        ui.panel.SendNavigationSubmit();
        Assert.Equal(1, clicks);

        var trickled = new List<PropagationPhase>();
        // Registered for the way down, the root's handler runs before the event reaches the
        // button. Stopping it there keeps the button from clicking, and the handler hears the
        // event just once, in the trickle-down phase.
        ui.root.RegisterCallback<NavigationSubmitEvent>(e =>
        {
            trickled.Add(e.propagationPhase);
            e.StopPropagation();
        }, TrickleDown.TrickleDown);
        ui.panel.SendNavigationSubmit();
        Assert.Equal(1, clicks);
        Assert.Equal([PropagationPhase.TrickleDown], trickled);

        // pointer clicks still work
        ui.Tap(play);
        Assert.Equal(2, clicks);
        Assert.True(play.focused);
    }

    [Fact]
    public void Dragging_a_slider_moves_its_value_within_range_and_reports_each_change()
    {
        var ui = new UiHarness(Doc);
        var slider = ui.Get<Slider>("Volume");
        var changes = new List<(float, float)>();
        slider.RegisterCallback<ChangeEvent<float>>(e => changes.Add((e.previousValue, e.newValue)));
        // The layout sets no height for the slider, so the pointer's y is taken from its laid-out
        // bounds.
        var y = slider.worldBound.center.Y;
        ui.panel.PointerDown(new Vector2(50, y));
        ui.panel.PointerMove(new Vector2(150, y));
        ui.panel.PointerMove(new Vector2(900, y));
        ui.panel.PointerUp(new Vector2(900, y));
        ui.Frame();
        // The track is 200 wide for a range of 100, so value is x / 2: the press at 50 jumps
        // straight to 25 and the move to 150 gives 75. At 900 the pointer is far off the slider
        // but still drags it, and 450 is cut to 100. The release at the same place changes nothing
        // and so reports nothing.
        Assert.Equal([(0f, 25f), (25f, 75f), (75f, 100f)], changes);
        Assert.Equal(100, slider.value);
        Assert.Equal(Length.Percent(100), slider.dragger.style.left);

        // A value set from code is cut to the range too, and the event carries the 0 that was
        // stored, not the -5. It is raised at once, without a frame.
        slider.value = -5;
        Assert.Equal((100f, 0f), changes[^1]);
        // This path raises no event, so the count stays at the three drag changes plus the one
        // above.
        slider.SetValueWithoutNotify(30);
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void Pointer_over_ui_is_true_only_on_elements_that_take_the_pointer()
    {
        var ui = new UiHarness(Doc);
        Assert.True(ui.panel.IsPointerOverUi(new Vector2(50, 30)));
        Assert.True(ui.panel.IsPointerOverUi(new Vector2(250, 50)));
        // the overlay and the document root let the pointer through; the screen element does not
        Assert.True(ui.panel.IsPointerOverUi(new Vector2(150, 150)));
        // A new picking mode counts on the next query without a frame. With Screen ignoring too,
        // nothing at this point takes the pointer; (600, 500) lies outside the screen altogether.
        ui["Screen"].pickingMode = PickingMode.Ignore;
        Assert.False(ui.panel.IsPointerOverUi(new Vector2(150, 150)));
        Assert.False(ui.panel.IsPointerOverUi(new Vector2(600, 500)));
        // Screen already ignores the pointer, so once Play is hidden nothing is left under its old
        // place.
        ui["Play"].style.display = DisplayStyle.None;
        ui.Frame();
        Assert.False(ui.panel.IsPointerOverUi(new Vector2(50, 30)));
    }

    [Fact]
    public void Picking_follows_scale_and_translate()
    {
        var ui = new UiHarness(Doc);
        var play = ui["Play"];
        // Play's layout box has its centre at (60, 30), which the translate moves to (160, 130).
        // Scaling about the centre doubles the half sizes from 50 by 20 to 100 by 40, giving
        // 60..260 by 90..170.
        play.style.translate = new Vector2(100, 100);
        play.style.scale = new Vector2(2, 2);
        ui.Frame();
        // centre (160, 130), twice the size: 100..220 by 90..170
        Assert.Equal(new UiRect(60, 90, 200, 80), play.worldBound);
        Assert.Same(play, ui.panel.Pick(new Vector2(70, 100)));
        // The place where Play was laid out no longer hits it: picking uses the transformed box,
        // not the layout box.
        Assert.NotSame(play, ui.panel.Pick(new Vector2(50, 30)));
    }

    [Fact]
    public void Trickle_down_then_target_then_bubble()
    {
        var ui = new UiHarness(Doc);
        var order = new List<string>();
        // Screen listens twice to the same pointer-down, once on the way down and once on the way
        // back up. The entry "screen up" means the bubble phase, not a released pointer.
        ui["Screen"].RegisterCallback<PointerDownEvent>(_ => order.Add("screen down"), TrickleDown.TrickleDown);
        ui["Screen"].RegisterCallback<PointerDownEvent>(_ => order.Add("screen up"));
        ui["Card"].RegisterCallback<PointerDownEvent>(_ => order.Add("card"));
        ui["CardText"].RegisterCallback<PointerDownEvent>(e => order.Add("text " + e.propagationPhase));
        ui.Tap(ui["CardText"]);
        Assert.Equal(["screen down", "text AtTarget", "card", "screen up"], order);
    }
}
