/*
 * Runs style transitions in a UiHarness panel and checks the exact values shown at chosen times.
 * Each panel test changes a class, calls Frame(0) so the new styles are resolved with no time
 * passed, then advances the clock by fixed steps. Linear timing makes the expected numbers simple
 * fractions; the last test evaluates the easing curves directly, without a panel.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TransitionTests
{
    /// <summary>
    /// Durations pair with properties by position: opacity 0.5 s, scale 1 s, translate 200 ms. The
    /// single timing function serves the three of them.
    /// </summary>
    private const string Css = """
        .card { opacity: 1; scale: 1; transition-property: opacity, scale, translate; transition-duration: 0.5s, 1s, 200ms; transition-timing-function: linear; }
        .card.gone { opacity: 0; scale: 2 3; translate: 100px -50px; }
        .card.slow { transition: opacity 1s linear 0.5s; opacity: 0.5; }
        """;

    [Fact]
    public void A_class_change_starts_a_transition_whose_halfway_value_is_exact()
    {
        var ui = new UiHarness("""<VisualElement name="Card" class="card" style="width: 100px; height: 100px" />""", Css);
        var card = ui["Card"];
        card.AddToClassList("gone");
        ui.Frame(0);
        Assert.Equal(1f, card.resolvedStyle.opacity);
        ui.Frame(0.25f);
        Assert.Equal(0.5f, card.resolvedStyle.opacity);
        // A quarter of the way through 1 s: 1 + 0.25 * 1 = 1.25 and 1 + 0.25 * 2 = 1.5. Translate
        // took 0.2 s and has already arrived.
        Assert.Equal(new Vector2(1.25f, 1.5f), card.resolvedStyle.scale);
        Assert.Equal(new Vector2(100, -50), card.resolvedStyle.translate);
        ui.Frame(0.25f);
        Assert.Equal(0f, card.resolvedStyle.opacity);
        ui.Frame(0.5f);
        Assert.Equal(new Vector2(2, 3), card.resolvedStyle.scale);
    }

    [Fact]
    public void Reversing_midway_starts_from_the_value_shown()
    {
        var ui = new UiHarness("""<VisualElement name="Card" class="card" />""", Css);
        var card = ui["Card"];
        card.ToggleInClassList("gone");
        ui.Frame(0);
        ui.Frame(0.25f);
        card.ToggleInClassList("gone");
        ui.Frame(0);
        Assert.Equal(0.5f, card.resolvedStyle.opacity);
        ui.Frame(0.25f);
        // The way back takes the full 0.5 s from the value shown: 0.5 + 0.5 * (0.25 / 0.5) = 0.75.
        Assert.Equal(0.75f, card.resolvedStyle.opacity);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_properties_not_listed_jump()
    {
        var ui = new UiHarness("""<VisualElement name="Card" class="card" />""", Css + ".card.slow { background-color: red; }");
        var card = ui["Card"];
        card.AddToClassList("slow");
        ui.Frame(0);
        Assert.Equal(Color.Red, card.resolvedStyle.backgroundColor);
        ui.Frame(0.5f);
        Assert.Equal(1f, card.resolvedStyle.opacity);
        ui.Frame(0.5f);
        // One second in, 0.5 s of it was delay, so opacity is halfway from 1 to 0.5.
        Assert.Equal(0.75f, card.resolvedStyle.opacity);
    }

    [Fact]
    public void A_transition_on_a_size_moves_the_layout()
    {
        var ui = new UiHarness("""<VisualElement name="Bar" class="bar" />""",
            ".bar { width: 100px; height: 10px; transition: width 1s linear; } .bar.wide { width: 300px; }");
        var bar = ui["Bar"];
        bar.AddToClassList("wide");
        ui.Frame(0);
        ui.Frame(0.5f);
        Assert.Equal(200, bar.layout.width);
        ui.Frame(0.5f);
        Assert.Equal(300, bar.layout.width);
    }

    [Theory]
    [InlineData(EasingMode.Linear, 0.5f)]
    [InlineData(EasingMode.EaseInCubic, 0.125f)]
    [InlineData(EasingMode.EaseOutCubic, 0.875f)]
    [InlineData(EasingMode.EaseInOut, 0.5f)]
    [InlineData(EasingMode.EaseOutBounce, 0.765625f)]
    public void Easings_at_halfway(EasingMode mode, float expected) =>
        Assert.Equal(expected, TransitionEasing.Evaluate(mode, 0.5f), 4);
}
