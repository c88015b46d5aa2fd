/*
 * Checks how a ScrollView holds its rows, scrolls by wheel and by drag, and clips what lies
 * outside it. Each test lays out a viewport 100 high with five rows, then compares scroll offsets
 * and row positions worked out from those sizes. The drags also check that a press which turns
 * into scrolling does not click the button it began on.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>
    /// Row n starts at 50 * n, as padding, margin and border are all zero. The content is 250 high
    /// in a viewport of 100, which leaves 150 to scroll.
    /// </summary>
    private static UiHarness Build()
    {
        var ui = new UiHarness("""
            <ScrollView name="List" style="width: 200px; height: 100px">
              <Button name="Row0" class="row" text="0" />
              <Button name="Row1" class="row" text="1" />
              <Button name="Row2" class="row" text="2" />
              <Button name="Row3" class="row" text="3" />
              <Button name="Row4" class="row" text="4" />
            </ScrollView>
            """, ".row { height: 50px; padding: 0; margin: 0; border-width: 0; }");
        return ui;
    }

    [Fact]
    public void Children_go_into_the_content_and_the_wheel_scrolls_within_range()
    {
        var ui = Build();
        var list = ui.Get<ScrollView>("List");
        Assert.Equal(5, list.childCount);
        // Rows written inside the ScrollView end up in its content container, though childCount on
        // the view itself counts them.
        Assert.Same(list.contentContainer, ui["Row0"].parent);
        Assert.Equal(new Vector2(0, 150), list.maxScrollOffset);

        // A negative delta scrolls down by 20 a step: -2 gives 40, which moves Row1 from 50 to 10.
        ui.panel.Wheel(new Vector2(100, 50), -2);
        ui.Frame();
        Assert.Equal(new Vector2(0, 40), list.scrollOffset);
        Assert.Equal(10, ui["Row1"].worldBound.y);

        // A hundred steps would be 2000 and are cut to 150; the same number back stops at 0.
        ui.panel.Wheel(new Vector2(100, 50), -100);
        ui.Frame();
        Assert.Equal(150, list.scrollOffset.Y);
        ui.panel.Wheel(new Vector2(100, 50), 100);
        ui.Frame();
        Assert.Equal(0, list.scrollOffset.Y);
    }

    /// <summary>
    /// Four rows of 50 and one of 20 make 220. Normally scrolling ends at 220 - 100 = 120; with the
    /// option it goes on to 200, the top of the last row.
    /// </summary>
    [Theory]
    [InlineData(false, 120f)]
    [InlineData(true, 200f)]
    public void A_list_told_so_scrolls_on_until_its_last_row_meets_the_top(bool lastChildToStart, float max)
    {
        // The attribute is spelled out because a bool put into a string in C# reads True or False,
        // with a capital.
        var ui = new UiHarness($$"""
            <ScrollView name="List" last-child-to-start="{{(lastChildToStart ? "true" : "false")}}" style="width: 200px; height: 100px">
              <Button name="Row0" class="row" text="0" />
              <Button name="Row1" class="row" text="1" />
              <Button name="Row2" class="row" text="2" />
              <Button name="Row3" class="row" text="3" />
              <Button name="Row4" class="row row--short" text="4" />
            </ScrollView>
            """, ".row { height: 50px; padding: 0; margin: 0; border-width: 0; } .row--short { height: 20px; }");
        var list = ui.Get<ScrollView>("List");
        // the content ends at 220: without the option the last row's top stops 80 below the viewport's
        ui.panel.Wheel(new Vector2(100, 50), -100);
        ui.Frame();

        Assert.Equal(max, list.scrollOffset.Y);
        Assert.Equal(lastChildToStart ? 0f : 80f, ui["Row4"].worldBound.y);
    }

    [Fact]
    public void A_drag_over_several_frames_from_a_pressed_button_keeps_scrolling_until_released()
    {
        var ui = Build();
        var list = ui.Get<ScrollView>("List");
        int clicks = 0;
        ui.Get<Button>("Row1").clicked += () => clicks++;
        // y 75 lies on Row1, which covers 50..100, so the drag begins on a button that would
        // otherwise click.
        ui.panel.PointerDown(new Vector2(100, 75));
        ui.Frame();
        // one move per frame, as a hand drags: the drag starts at the second and goes on after it took the pointer
        for (int step = 1; step <= 6; step++)
        {
            ui.panel.PointerMove(new Vector2(100, 75 - step * 10));
            ui.Frame();
        }
        // The pointer went from 75 to 15, and the offset equals that whole way, the part before
        // the drag took over included.
        Assert.Equal(60, list.scrollOffset.Y);
        ui.panel.PointerUp(new Vector2(100, 15));
        ui.Frame();
        // After the release a move must not scroll any further.
        ui.panel.PointerMove(new Vector2(100, 60));
        ui.Frame();

        Assert.Equal(60, list.scrollOffset.Y);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_drag_scrolls_and_the_pressed_button_does_not_click()
    {
        var ui = Build();
        var list = ui.Get<ScrollView>("List");
        int clicks = 0;
        ui.Get<Button>("Row1").clicked += () => clicks++;
        ui.panel.PointerDown(new Vector2(100, 75));
        // A first move of only 5, then a long one, all without a frame in between: the offset is
        // still the full 60 from the press.
        ui.panel.PointerMove(new Vector2(100, 70));
        ui.panel.PointerMove(new Vector2(100, 15));
        ui.panel.PointerUp(new Vector2(100, 15));
        ui.Frame();
        Assert.Equal(60, list.scrollOffset.Y);
        Assert.Equal(0, clicks);

        // Scrolled by 60, y 5 shows content at 65, which is Row1 again. A plain tap there clicks,
        // so the drag has not left the button blocked.
        ui.Tap(new Vector2(100, 5));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_and_not_picked()
    {
        var ui = Build();
        ui.Frame();
        var commands = ui.panel.drawList.commands.ToArray();
        int push = Array.FindIndex(commands, c => c.kind == DrawCommandKind.PushClip && c.element is ScrollView);
        int pop = Array.FindLastIndex(commands, c => c.kind == DrawCommandKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new UiRect(0, 0, 200, 100), commands[push].clipRect);
        // After the last pop no clip is in force, so the pushes and pops balance.
        Assert.False(commands[pop].hasClip);
        // Row4 lies at 200..250, wholly out of view, but is still drawn. Only its place between
        // push and pop hides it.
        int row4 = Array.FindIndex(commands, c => c.element?.name == "Row4" && c.kind == DrawCommandKind.Rect);
        Assert.InRange(row4, push, pop);

        // Row2 lies at 100..150, below the viewport: a point there hits nothing of the list
        Assert.Null(ui.panel.Pick(new Vector2(100, 120)));
        // y 99 is just inside the viewport's lower edge and still on Row1.
        Assert.Equal("Row1", ui.panel.Pick(new Vector2(100, 99))!.name);
    }
}
