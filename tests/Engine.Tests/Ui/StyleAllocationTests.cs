/*
 * Restyles a small tree once per frame with changing inline values and checks that this allocates
 * no managed memory and still resolves the right styles. A few warm-up frames come first, then the
 * thread's allocation counter is read before and after the measured frames.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class StyleAllocationTests
{
    [Fact]
    public void An_element_restyled_every_frame_through_custom_properties_allocates_nothing_and_keeps_its_values()
    {
        var ui = new UiHarness("""<VisualElement name="Dot" class="dot"><Label name="Text" text="7" /></VisualElement>""",
            ":root { --accent: #ff0000; --text: #0000ff; } .dot { background-color: var(--accent); width: 20px; height: 20px; } Label { color: var(--text); border-left-color: var(--missing, #00ff00); }");
        var dot = ui["Dot"];
        var text = ui["Text"];
        // Lets first-time allocations happen before the measuring starts.
        for (int i = 0; i < 5; i++)
        {
            dot.style.scale = new Vector2(1f + i * 0.1f);
            ui.Frame(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // a tweened scale and opacity, as the score bar's flash does
            dot.style.scale = new Vector2(1f + i * 0.05f);
            dot.style.opacity = 1f - i * 0.02f;
            ui.Frame(1f / 60f);
        }
        // Taken before the asserts, which may allocate themselves. The counter covers this thread
        // alone.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.Equal(Color.Red, dot.resolvedStyle.backgroundColor);
        Assert.Equal(Color.Blue, text.resolvedStyle.color);
        // No rule defines --missing, so the fallback colour applies.
        Assert.Equal(Color.Green, text.resolvedStyle.borderLeftColor);
        // 29 is the loop's last index, and the same expression gives exactly the same float.
        Assert.Equal(new Vector2(1f + 29 * 0.05f), dot.resolvedStyle.scale);
    }
}
