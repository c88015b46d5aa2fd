/*
 * Checks single tweens from start to end: easing, delay, relative and reversed ends, zero
 * duration, the supported value types and repeatability. A test makes a box holding a value, gives
 * its getter and setter to a new manager, steps time by hand and compares the value with one
 * worked out from the easing. Where the numbers partway matter, the easing is set explicitly,
 * since the default is not linear.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenerTests
{
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InCubic, 1.25f)]
    public void Float_tween_halfway_follows_its_easing(Ease ease, float expected)
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        tweens.To(box.Get, box.Set, 10f, 1f).SetEase(ease);

        tweens.Update(0.5f, 0.5f);

        // At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75, so 7.5 of 10, and InCubic gives 0.125,
        // so 1.25.
        Assert.Equal(expected, box.Value, 1e-5f);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.ease);
    }

    [Fact]
    public void Ends_exactly_on_the_end_value_and_completes_once()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0.1f);
        int completions = 0;
        var tween = tweens.To(box.Get, box.Set, 0.7f, 1f).SetEase(Ease.InOutSine).OnComplete(() => completions++);

        // Seventy frames last about 1.17 s, some ten more than needed, so a repeated completion
        // would be counted.
        tweens.Frames(70, 1f / 60f);

        // Compared without a tolerance: the last write must be the end value itself, not a rounded
        // result of the interpolation.
        Assert.Equal(0.7f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(tween.isActive);
        Assert.Equal(0, tweens.activeCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_not_at_creation()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        int starts = 0;
        var tween = tweens.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnStart(() => starts++);

        tweens.Update(0.5f, 0.5f);
        box.Set(4f); // someone moves the value during the delay
        // Read after the test's own write, so that only writes by the tween can change the count.
        // At 0.75 s the delay is still running and there must be none.
        int writesBeforeStart = box.Writes;
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(writesBeforeStart, box.Writes);
        Assert.Equal(0, starts);

        tweens.Update(0.75f, 0.75f); // 1.5 s: half a second into the tween

        Assert.Equal(1, starts);
        Assert.Equal(4f, tween.startValue);
        // The tween runs from 4 to 10, and half of that way is 4 + 3 = 7. A start value read at
        // creation would give 5.
        Assert.Equal(7f, box.Value, 1e-5f);
    }

    [Fact]
    public void Time_left_over_from_the_delay_carries_into_the_tween()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        tweens.To(box.Get, box.Set, 8f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        tweens.Update(0.75f, 0.75f);

        // The step passes the 0.5 s delay by 0.25 s, and a quarter of 8 is 2. Without the carried
        // time the value would still be 0.
        Assert.Equal(2f, box.Value, 1e-5f);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_on_the_first_update()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(3f);
        bool done = false;
        tweens.To(box.Get, box.Set, 9f, 0f).OnComplete(() => done = true);

        // Creating the tween writes nothing, even with no time to run; the jump waits for an
        // update.
        Assert.Equal(3f, box.Value);
        tweens.Update(0.016f, 0.016f);

        Assert.Equal(9f, box.Value);
        Assert.True(done);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var tweens = new TweenManager();
        var box = new Box<Vector3>(new Vector3(1f, 2f, 3f));
        tweens.To(box.Get, box.Set, new Vector3(0f, 10f, 0f), 1f).SetRelative();

        tweens.Update(1f, 1f);

        // The end is the start plus the offset in each component, so those with a zero offset stay
        // where they are.
        Assert.Equal(new Vector3(1f, 12f, 3f), box.Value);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_tweens_back_to_the_current_one()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(10f);
        // From swaps the ends: the given 0 is written at once and the current 10 becomes the end.
        // After a quarter of the time the value is 2.5.
        tweens.To(box.Get, box.Set, 0f, 1f).SetEase(Ease.Linear).From();

        Assert.Equal(0f, box.Value);
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(2.5f, box.Value, 1e-5f);
        tweens.Update(1f, 1f);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void From_without_setting_immediately_waits_for_the_start()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(10f);
        tweens.To(box.Get, box.Set, 2f, 1f).SetRelative().SetDelay(1f).From(setImmediately: false);
        Assert.Equal(10f, box.Value);

        // Changed during the delay to show that the base of the relative offset is read at the
        // start, not when From is called.
        box.Set(20f);
        // This step ends exactly with the delay, so the tween starts with no time of its own and
        // writes its starting value.
        tweens.Update(1f, 1f);

        // from 20 + 2 back to 20
        Assert.Equal(22f, box.Value);
        tweens.Update(1f, 1f);
        Assert.Equal(20f, box.Value);
    }

    [Fact]
    public void Vector_and_colour_tweens_move_every_component()
    {
        var tweens = new TweenManager();
        var v2 = new Box<Vector2>(Vector2.Zero);
        var v3 = new Box<Vector3>(Vector3.Zero);
        var v4 = new Box<Vector4>(Vector4.Zero);
        var color = new Box<Color>(Color.Black);
        tweens.To(v2.Get, v2.Set, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        tweens.To(v3.Get, v3.Set, new Vector3(2f, -4f, 6f), 1f).SetEase(Ease.Linear);
        tweens.To(v4.Get, v4.Set, new Vector4(2f, -4f, 6f, 8f), 1f).SetEase(Ease.Linear);
        tweens.To(color.Get, color.Set, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);

        tweens.Update(0.5f, 0.5f);

        Assert.Equal(new Vector2(1f, -2f), v2.Value);
        Assert.Equal(new Vector3(1f, -2f, 3f), v3.Value);
        Assert.Equal(new Vector4(1f, -2f, 3f, 4f), v4.Value);
        // Black starts with an alpha of 1, so alpha falls to 0.5 on the way to 0, while red and
        // green rise to half of their ends.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), color.Value);
    }

    [Fact]
    public void Same_inputs_give_the_same_values_bit_for_bit()
    {
        // Each run has its own manager and boxes, so equal lists mean that nothing carried over
        // between runs, nor any unseeded randomness in the shake, affects the values.
        Assert.Equal(Run(), Run());

        static List<int> Run()
        {
            var tweens = new TweenManager();
            var a = new Box<float>(0.3f);
            var b = new Box<Vector3>(Vector3.One);
            var bits = new List<int>();
            tweens.To(a.Get, a.Set, 7.7f, 1.3f).SetEase(Ease.OutElastic).SetLoops(3, LoopType.Yoyo);
            // The punch and the shake write to the same box, so the result depends on their order
            // within an update as well.
            tweens.Punch(b.Get, b.Set, new Vector3(0.4f, 1.1f, 0f), 0.9f, 7, 0.6f);
            tweens.Shake(b.Get, b.Set, new Vector3(0.2f), 2f);
            for (int i = 0; i < 300; i++)
            {
                tweens.Update(1f / 60f, 1f / 60f);
                // Records the raw bits, so a difference in the last binary digit fails, where a
                // comparison with a tolerance would pass.
                bits.Add(BitConverter.SingleToInt32Bits(a.Value));
                bits.Add(BitConverter.SingleToInt32Bits(b.Value.X) ^ BitConverter.SingleToInt32Bits(b.Value.Y));
            }
            return bits;
        }
    }
}
