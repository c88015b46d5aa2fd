/*
 * Checks the easing functions on their own, without a manager or a running tween. The built-in
 * curves go through Easing.Evaluate, where tables cover the ends, the middle and the symmetry
 * between In and Out forms. EaseCurve, which is built from keys, is checked at its keys, between
 * them and outside their range.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Curve_is_exact_at_the_ends_and_known_at_the_middle(Ease ease, float atHalf)
    {
        // The ends are compared without a tolerance, so a curve that only comes close to 0 or 1
        // fails here; the middle may differ by 1e-5.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_curve_mirrors_the_in_curve(Ease inEase, Ease outEase)
    {
        // Ten samples from about 0.05 to 0.95 stay clear of the ends. For the quad pair at 0.25, 1
        // - 0.75 * 0.75 gives 0.4375, which is what OutQuad must return.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-5f);
        }
    }

    [Fact]
    public void Back_overshoot_changes_how_far_it_dips()
    {
        // In the usual back formula, t * t * ((s + 1) * t - s), overshoot 0.5 gives about -0.0045
        // at 0.3 and overshoot 3 gives about -0.162, so the stronger one lies lower.
        float gentle = Easing.Evaluate(Ease.InBack, 0.3f, 0.5f, float.NaN);
        float strong = Easing.Evaluate(Ease.InBack, 0.3f, 3f, float.NaN);
        Assert.True(strong < gentle);
        // Leaving out the last two arguments must equal passing DefaultOvershoot and NaN.
        Assert.Equal(Easing.Evaluate(Ease.InBack, 0.3f), Easing.Evaluate(Ease.InBack, 0.3f, Easing.DefaultOvershoot, float.NaN));
    }

    [Fact]
    public void Custom_curve_passes_through_its_keys_and_holds_outside_them()
    {
        // The keys are given out of time order on purpose; the results below hold only if the
        // curve orders them by time before it looks up a segment.
        var curve = new EaseCurve(new EaseKey(1f, 0f), new EaseKey(0f, 0f), new EaseKey(0.5f, 2f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        Assert.Equal(0f, curve.Evaluate(1f));
        // Before the first key and after the last one the curve holds the value of the nearest key
        // instead of extrapolating.
        Assert.Equal(0f, curve.Evaluate(-3f));
        Assert.Equal(0f, curve.Evaluate(7f));
        // flat tangents: the segment is a smooth step, halfway at the middle
        Assert.Equal(1f, curve.Evaluate(0.25f), 1e-6f);
    }

    [Fact]
    public void Linear_curve_is_the_identity()
    {
        var curve = EaseCurve.Linear();
        foreach (float t in new[] { 0f, 0.2f, 0.5f, 0.9f, 1f }) Assert.Equal(t, curve.Evaluate(t), 1e-6f);
    }
}
