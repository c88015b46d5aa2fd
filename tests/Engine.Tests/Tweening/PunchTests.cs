/*
 * Checks Punch and Shake, which push a value away from its start and bring it back. Sample runs
 * one punch to its end and returns the value after every update, so tests can look at peaks,
 * direction and crossings over the whole motion. The weight and shake tests drive their own
 * manager for a fixed number of frames that outlasts the tween.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PunchTests
{
    private static List<Vector3> Sample(Vector3 start, Vector3 punch, float duration, int vibrato, float elasticity, Ease ease = Ease.Linear)
    {
        var tweens = new TweenManager();
        var box = new Box<Vector3>(start);
        tweens.Punch(box.Get, box.Set, punch, duration, vibrato, elasticity).SetEase(ease);
        // The start goes in first, so samples[1] is the value after the first update.
        var samples = new List<Vector3> { start };
        // The loop ends only because a finished punch leaves the manager; a punch kept alive after
        // its end would make it run forever.
        while (tweens.activeCount > 0)
        {
            tweens.Update(1f / 240f, 1f / 240f);
            samples.Add(box.Value);
        }
        return samples;
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(10, 0.5f)]
    [InlineData(3, 0f)]
    public void Punch_ends_exactly_on_the_start(int vibrato, float elasticity)
    {
        var start = new Vector3(1.1f, 0.3f, -7f);
        var samples = Sample(start, new Vector3(1.4f, -0.2f, 0f), 0.3f, vibrato, elasticity, Ease.OutQuad);

        // Compared without a tolerance: these start values have no exact binary form, so leftover
        // rounding from the swings would show.
        Assert.Equal(start, samples[^1]);
    }

    [Fact]
    public void Punch_first_swings_the_full_amount_in_the_punch_direction()
    {
        var samples = Sample(Vector3.One, new Vector3(1.4f, 1.4f, 1.4f), 1f, 1, 0f);

        // One swing without elasticity must reach the full punch, 1 + 1.4 = 2.4.
        float peak = samples.Max(v => v.X);
        Assert.Equal(2.4f, peak, 1e-3f);
        // the first update already moved towards the punch
        Assert.True(samples[1].X > 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Zero_elasticity_never_passes_the_start(int vibrato)
    {
        var samples = Sample(Vector3.One, new Vector3(0.5f, -0.5f, 0f), 0.8f, vibrato, 0f, Ease.OutQuad);

        // X is punched upward and Y downward, so the start is the lower bound for X and the upper
        // bound for Y. Z has no punch and must stay exactly 1.
        Assert.All(samples, v =>
        {
            Assert.True(v.X >= 1f, $"x {v.X} went below the start");
            Assert.True(v.Y <= 1f, $"y {v.Y} went above the start");
            Assert.Equal(1f, v.Z);
        });
    }

    [Fact]
    public void Full_elasticity_swings_back_past_the_start_and_oscillates_vibrato_times()
    {
        var samples = Sample(Vector3.Zero, new Vector3(1f, 0f, 0f), 1f, 4, 1f);

        Assert.True(samples.Min(v => v.X) < -0.5f);
        int outwardSwings = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            // A step from zero or below to above zero counts as one outward swing. The first
            // sample is the start at 0, so the opening swing is counted too.
            if (samples[i - 1].X <= 0f && samples[i].X > 0f) outwardSwings++;
        }
        Assert.Equal(4, outwardSwings);
    }

    [Fact]
    public void Weight_punch_around_zero_swings_both_ways_and_settles_at_zero()
    {
        var tweens = new TweenManager();
        var weight = new Box<float>(0f);
        tweens.Punch(weight.Get, weight.Set, 0.3f, 0.3f, 1, 1f);
        float min = 0f, max = 0f;
        // Thirty frames make half a second, past the 0.3 s punch, so the final value is the
        // settled one.
        for (int i = 0; i < 30; i++)
        {
            tweens.Update(1f / 60f, 1f / 60f);
            min = MathF.Min(min, weight.Value);
            max = MathF.Max(max, weight.Value);
        }

        Assert.True(max > 0.2f && min < 0f);
        Assert.Equal(0f, weight.Value);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_ends_on_the_start()
    {
        var tweens = new TweenManager();
        var start = new Vector3(5f, 5f, 5f);
        var box = new Box<Vector3>(start);
        var strength = new Vector3(0.5f, 1f, 0f);
        tweens.Shake(box.Get, box.Set, strength, 1f, 12);
        bool moved = false;
        for (int i = 0; i < 70; i++)
        {
            tweens.Update(1f / 60f, 1f / 60f);
            var offset = box.Value - start;
            // The small margin allows for rounding in X and Y. Z has strength 0 and may not move
            // at all.
            Assert.True(MathF.Abs(offset.X) <= 0.5f + 1e-5f && MathF.Abs(offset.Y) <= 1f + 1e-5f && offset.Z == 0f);
            // Without this flag a shake that did nothing would pass the bounds check.
            moved |= offset != Vector3.Zero;
        }

        Assert.True(moved);
        Assert.Equal(start, box.Value);
    }
}
