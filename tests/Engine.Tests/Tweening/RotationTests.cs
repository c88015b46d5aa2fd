/*
 * Checks quaternion tweens: the path To takes between two rotations, relative turns, and RotateBy,
 * which takes Euler angles in degrees and can turn further than half a circle. Results are
 * compared through AngleBetween and not by components, because q and -q are the same rotation. In
 * System.Numerics a product applies its right factor first, so start * by turns about the value's
 * own axes and nudge * value about the fixed ones.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class RotationTests
{
    /// <summary>Angle of the rotation between two unit quaternions; the half-angle form stays precise near zero.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // Flipping one sign keeps the rotation but picks the nearer of its two quaternions, so the
        // result is at most pi.
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        // For unit quaternions at angle p, the lengths are 2 sin(p / 2) and 2 cos(p / 2), so Atan2
        // gives p / 2. The rotation angle is 2p, hence the factor 4.
        return 4f * MathF.Atan2((a - b).Length(), (a + b).Length());
    }

    [Fact]
    public void Quaternion_tween_passes_through_the_spherical_midpoint()
    {
        // two quarter turns about different axes: an Euler-angle blend would leave the great arc
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(from);
        tweens.To(box.Get, box.Set, to, 1f).SetEase(Ease.Linear);

        tweens.Update(0.5f, 0.5f);

        // The normalized sum of two unit quaternions lies halfway on the arc between them, which
        // gives a check independent of the tween's own interpolation.
        var midpoint = Quaternion.Normalize(from + to);
        Assert.True(AngleBetween(box.Value, midpoint) < 1e-3f, $"got {box.Value}, expected {midpoint}");
        Assert.Equal(AngleBetween(from, to) / 2f, AngleBetween(from, box.Value), 1e-3f);
        Assert.Equal(1f, box.Value.Length(), 1e-5f);
    }

    [Fact]
    public void Quaternion_tween_takes_the_short_way_round()
    {
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(Quaternion.Identity);
        // the same rotation written with the opposite sign
        tweens.To(box.Get, box.Set, Quaternion.Negate(to), 1f).SetEase(Ease.Linear);

        tweens.Update(0.5f, 0.5f);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        Assert.True(AngleBetween(box.Value, expected) < 1e-3f);
    }

    [Fact]
    public void Tween_to_the_current_rotation_does_not_move_it()
    {
        var q = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(q);
        // InBack goes below 0 early on, which extrapolates behind the start; with equal ends even
        // that must return q exactly in each frame.
        tweens.To(box.Get, box.Set, q, 0.5f).SetEase(Ease.InBack);

        for (int i = 0; i < 40; i++)
        {
            tweens.Update(1f / 60f, 1f / 60f);
            Assert.Equal(q, box.Value);
        }
    }

    [Fact]
    public void Relative_rotation_turns_about_the_value_own_axes()
    {
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var by = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(start);
        tweens.To(box.Get, box.Set, by, 1f).SetRelative();

        // One update of the full duration lands directly on the end. The two turns are about
        // different axes, so by * start would be another rotation and fail.
        tweens.Update(1f, 1f);

        Assert.True(AngleBetween(box.Value, start * by) < 1e-4f, $"{box.Value} vs {start * by}, angle {AngleBetween(box.Value, start * by)}");
    }

    [Fact]
    public void Rotate_by_turns_past_a_half_turn_about_the_value_own_axis()
    {
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(start);
        tweens.RotateBy(box.Get, box.Set, new Vector3(0f, 720f, 0f), 1f).SetEase(Ease.Linear);

        // 720 degrees in one second makes 90 degrees after 0.125 s.
        tweens.Update(0.125f, 0.125f);
        Assert.True(AngleBetween(box.Value, start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)) < 1e-4f);
        tweens.Update(0.25f, 0.25f); // 0.375 s: 270 degrees, past any shortest path
        Assert.True(AngleBetween(box.Value, start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * MathF.PI)) < 1e-4f);
        // The whole second is two full turns, which brings the value back to its start.
        tweens.Update(0.625f, 0.625f);

        Assert.True(AngleBetween(box.Value, start) < 1e-4f);
    }

    [Fact]
    public void Rotate_by_keeps_a_concurrent_move_of_the_same_rotation()
    {
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(Quaternion.Identity);
        tweens.RotateBy(box.Get, box.Set, new Vector3(0f, 0f, 90f), 1f);

        tweens.Update(0.5f, 0.5f);
        var nudge = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        // The nudge is multiplied on the left while RotateBy adds its turns on the right, so the
        // rest of the 90 degrees lands after it and the nudge stays whole in the expected product.
        box.Set(nudge * box.Value);
        tweens.Update(0.5f, 0.5f);

        Assert.True(AngleBetween(box.Value, nudge * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)) < 1e-4f);
    }
}
