/*
 * Checks the tween extensions that animate styles, a body's rotation, a volume's weight and a
 * bubble's radius. A tween is started on a headless runtime, frames are run to move time on, and
 * then the tween's start value or the target's final state is read. The style cases share one box
 * whose sheet values differ from the inline values set on it, so the start value shows which of
 * the two the mode read. Frame counts are chosen longer than the tween where the end matters, and
 * shorter where it must still be running.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Application;
using Engine.Tweening;
using Engine.Ui;
using Kestrelworks.Animation;
using Kestrelworks.Ui;

namespace Game.Tests.Ui;

public class StyleTweenTests
{
    private const string Box = """
        <UiDocument>
          <Style src="Box.uss" />
          <VisualElement name="Box" class="box" />
        </UiDocument>
        """;

    /// <summary>
    /// Runs one frame before returning, so the sheet is resolved and the box shows scale 1.5,
    /// opacity 0.5 and red with no inline value yet. The caller owns the returned runtime and must
    /// dispose it before the content folder, which the order of the using declarations in the tests
    /// ensures.
    /// </summary>
    private static (Engine.Hosting.EngineRuntime rt, VisualElement box) Setup(UiContent content)
    {
        content.Write("Ui/Box.uxml", Box).Write("Ui/Box.uss", ".box { width: 10px; height: 10px; scale: 1.5; opacity: 0.5; color: #ff0000; }");
        var rt = content.Runtime();
        var (document, _) = UiContent.Screen<RecordingScreenWithoutPlay>(rt, "Ui/Box");
        rt.RunFrame();
        return (rt, document.rootVisualElement!.Q("Box")!);
    }

    [Theory]
    [InlineData(StyleGetInitialValueMode.Style, 1f)]
    [InlineData(StyleGetInitialValueMode.Resolved, 1.5f)]
    public void A_scale_tween_right_after_a_setter_starts_from_the_inline_or_the_shown_value(StyleGetInitialValueMode mode, float start)
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        // No frame runs between this setter and the tween. The inline scale is already 1 while the
        // resolved one is still 1.5, and only that gap tells the two modes apart.
        box.SetStyleScale(Vector3.One);
        var tween = rt.tweens.TweenStyleScale(box, 2f, 0.5f, mode);
        rt.RunFrame();
        // Style scale has just X and Y, so Z starts at 1 in both modes, while the single end
        // number 2 is spread over all three axes.
        Assert.Equal(new Vector3(start, start, 1), tween.startValue);
        Assert.Equal(new Vector3(2, 2, 2), tween.endValue);
        Assert.Same(box, tween.target);

        // At 60 frames a second, the rate HudHost.RunSeconds counts with, 0.5 seconds is 30
        // frames, so 40 more leave a margin for the final value to reach the resolved style.
        rt.RunFrames(40);
        Assert.Equal(new Vector2(2, 2), box.style.scale);
        Assert.Equal(new Vector2(2, 2), box.resolvedStyle.scale);
    }

    [Theory]
    [InlineData(StyleGetInitialValueMode.Style, 0.8f)]
    [InlineData(StyleGetInitialValueMode.Resolved, 0.5f)]
    public void An_opacity_tween_starts_by_mode(StyleGetInitialValueMode mode, float start)
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        // Inline 0.8 against the sheet's 0.5, again with no frame in between, so each mode has its
        // own expected start.
        box.SetStyleOpacity(0.8f);
        var tween = rt.tweens.TweenStyleOpacity(box, 0f, 1f, mode);
        rt.RunFrame();
        Assert.Equal(start, tween.startValue);
    }

    [Theory]
    [InlineData(StyleGetInitialValueMode.Style, 0f)]
    [InlineData(StyleGetInitialValueMode.Resolved, 1f)]
    public void A_colour_tween_starts_by_mode_over_all_four_channels(StyleGetInitialValueMode mode, float red)
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        // Red is 0 here and 1 in the sheet, so that one channel is enough to tell the modes apart.
        // The end colour has alpha 0, and comparing it whole shows that alpha was tweened along
        // with the other channels.
        box.SetStyleColor(new Engine.Color(0, 1, 0, 0.5f));
        var end = new Engine.Color(0, 0, 1, 0);
        var tween = rt.tweens.TweenColor(box, end, 0.2f, mode);
        rt.RunFrame();
        Assert.Equal(red, tween.startValue.r);
        rt.RunFrames(20);
        Assert.Equal(end, box.style.color);
    }

    [Fact]
    public void Without_an_inline_value_the_inline_mode_reads_what_the_element_shows()
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        // Setup sets no inline scale, so the inline mode has nothing of its own to read and must
        // fall back to the sheet's 1.5 instead of a default such as 1.
        var tween = rt.tweens.TweenStyleScale(box, 2f, 0.5f, StyleGetInitialValueMode.Style);
        rt.RunFrame();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), tween.startValue);
    }

    /// <summary>
    /// NaN is its own case because each ordered comparison with it is false: a guard written as
    /// duration &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_scale_punch_without_duration_makes_no_tween_and_warns(float duration)
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        // The count is compared with this baseline, so a tween that was registered and then not
        // returned would still be noticed.
        int before = rt.tweens.activeCount;
        Assert.Null(rt.tweens.TweenPunchScale(box, Vector3.One, duration));
        Assert.Equal(before, rt.tweens.activeCount);
        Assert.Contains(rt.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("scale punch cannot be 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_silenced_library_warns_nothing_about_the_punch()
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        // Must be set before the call, since the warning is raised while the punch is being
        // requested. The result is still null: the setting silences the message and does not
        // change the outcome.
        rt.tweens.logBehaviour = LogBehaviour.ErrorsOnly;
        Assert.Null(rt.tweens.TweenPunchScale(box, Vector3.One, 0));
        Assert.DoesNotContain(rt.log.entries, e => e.message.Contains("scale punch", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scale_punch_from_a_setter_value_ends_on_it()
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        box.SetStyleScale(Vector3.One);
        // The inline mode makes 1 the value to swing around, not the sheet's 1.5. After 5 of about
        // 30 frames the scale must be above 1, and once complete it must be exactly 1 again, with
        // no remainder from the swing.
        var punch = rt.tweens.TweenPunchScale(box, new Vector3(0.3f, 0.3f, 0.3f), 0.5f, mode: StyleGetInitialValueMode.Style)!;
        rt.RunFrames(5);
        Assert.True(box.style.scale!.Value.X > 1f);
        rt.RunFrames(40);
        Assert.True(punch.isComplete);
        Assert.Equal(new Vector2(1, 1), box.style.scale);
    }

    [Fact]
    public void KillTweens_counts_what_it_killed_and_completes_when_asked()
    {
        using var content = new UiContent();
        var (rt, box) = Setup(content);
        using var _ = rt;
        Assert.Equal(0, rt.tweens.KillTweens(box));

        // Both tweens last 2 seconds, so after 3 frames they are far from done. The values 0.1 and
        // 3 found after the kill can therefore only come from completing them, and the final call
        // returns 0 because nothing is left on the box.
        rt.tweens.TweenStyleOpacity(box, 0.1f, 2f);
        rt.tweens.TweenStyleScale(box, 3f, 2f);
        rt.RunFrames(3);
        Assert.Equal(2, rt.tweens.KillTweens(box, complete: true));
        Assert.Equal(0.1f, box.style.opacity);
        Assert.Equal(new Vector2(3, 3), box.style.scale);
        Assert.Equal(0, rt.tweens.KillTweens(box));
    }
}

public class BodyRotationTweenTests
{
    [Fact]
    public void A_body_turned_to_its_own_rotation_does_not_move_and_one_turned_away_arrives()
    {
        using var content = new UiContent();
        using var rt = content.Runtime();
        var node = rt.scenes.CreateNode("Block");
        var body = node.AddComponent<Engine.Physics.Rigidbody>();
        // A kinematic body is not turned by forces, which leaves the tween as the thing that
        // changes its rotation here.
        body.isKinematic = true;
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        body.rotation = start;
        rt.RunFrame();

        var still = rt.tweens.TweenBodyRotation(body, start, 0.5f);
        Assert.Same(body, still.target);
        // Looks at each frame and not just the last, because a tween that went once round a full
        // turn would also end at the start rotation.
        for (int i = 0; i < 40; i++)
        {
            rt.RunFrame();
            Assert.True(Engine.MathUtil.Approximately(start, body.rotation), "moved at frame " + i);
        }

        // A quarter turn further, from yaw 0.3 to about 1.87 radians. The 40 frames above have
        // outlasted the first tween, so the two do not compete for the body.
        var end = Quaternion.CreateFromYawPitchRoll(0.3f + MathF.PI / 2, 0, 0);
        rt.tweens.TweenBodyRotation(body, end, 0.5f);
        rt.RunFrames(45);
        Assert.True(Engine.MathUtil.Approximately(end, body.rotation));
    }
}

public class WeightAndBubbleTweenTests
{
    [Fact]
    public void A_weight_punch_swings_around_its_value_and_ends_on_it()
    {
        using var content = new UiContent();
        using var rt = content.Runtime();
        var volume = rt.scenes.CreateNode("Volume").AddComponent<Engine.Rendering.PostProcessVolume>();
        volume.weight = 0;
        var punch = rt.tweens.TweenPunchWeight(volume, 0.3f, 0.5f)!;
        Assert.Same(volume, punch.target);
        // Both extremes start at the volume's own weight of 0, so they move only if the punch
        // really goes above or below it.
        float highest = 0, lowest = 0;
        for (int i = 0; i < 40; i++)
        {
            rt.RunFrame();
            highest = MathF.Max(highest, volume.weight);
            lowest = MathF.Min(lowest, volume.weight);
        }
        // The swing has to pass below 0 as well, so this relies on the weight accepting negative
        // values during a punch. A setter that clamped at 0 would fail here.
        Assert.True(highest > 0.1f && lowest < 0f, "swung between " + lowest + " and " + highest);
        Assert.True(punch.isComplete);
        Assert.Equal(0f, volume.weight);
    }

    [Fact]
    public void A_weight_punch_without_duration_warns_and_makes_nothing()
    {
        using var content = new UiContent();
        using var rt = content.Runtime();
        var volume = rt.scenes.CreateNode("Volume").AddComponent<Engine.Rendering.PostProcessVolume>();
        Assert.Null(rt.tweens.TweenPunchWeight(volume, 0.3f, 0));
        Assert.True(rt.log.Contains("TweenPunchWeight: the duration of a weight punch cannot be 0", LogLevel.Warning));
    }

    [Fact]
    public void Weight_and_bubble_radius_tween_to_their_end_values_and_die_with_their_target()
    {
        using var content = new UiContent();
        using var rt = content.Runtime();
        var node = rt.scenes.CreateNode("Effects");
        var volume = node.AddComponent<Engine.Rendering.PostProcessVolume>();
        var bubble = node.AddComponent<Engine.Deformation.BubbleModifier>();
        volume.weight = 1;
        bubble.radius = -0.2f;
        rt.tweens.TweenWeight(volume, 0f, 0.2f);
        rt.tweens.TweenBubbleRadius(bubble, 0.4f, 0.2f);
        rt.RunFrames(20);
        Assert.Equal(0f, volume.weight);
        // Compared to 5 decimals because the radius is interpolated in floats from -0.2 to 0.4,
        // while the weight above must be exactly 0.
        Assert.Equal(0.4f, bubble.radius, 5);

        // Kill finds tweens by their target. The earlier bubble tween ended within the 20 frames,
        // so only this new one, killed before it has run a frame, is counted.
        rt.tweens.TweenBubbleRadius(bubble, 1f, 1f);
        Assert.Equal(1, rt.tweens.Kill(bubble));
    }
}
