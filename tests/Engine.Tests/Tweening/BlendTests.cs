/*
 * Checks that tweens made with BlendBy on one value add their changes to it instead of overwriting
 * each other. Each test makes its own TweenManager and a Box holding the value, steps time by hand
 * with Update or Frames, and then reads the box.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class BlendTests
{
    [Fact]
    public void Blendable_tweens_on_one_value_add_up()
    {
        var tweens = new TweenManager();
        var box = new Box<Vector3>(new Vector3(1f, 0f, 0f));
        tweens.BlendBy(box.Get, box.Set, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        tweens.BlendBy(box.Get, box.Set, new Vector3(0f, -4f, 2f), 0.5f).SetEase(Ease.InCubic);

        // A quarter of the first tween's linear second adds 10 * 0.25 to the starting 1, giving
        // 3.5; the second tween leaves X alone.
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(3.5f, box.Value.X, 1e-5f);
        tweens.Frames(4, 0.25f);

        Assert.Equal(new Vector3(11f, -4f, 2f), box.Value);
    }

    [Fact]
    public void A_blendable_tween_keeps_what_others_write_meanwhile()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        tweens.BlendBy(box.Get, box.Set, 6f, 1f).SetEase(Ease.Linear);

        tweens.Update(0.5f, 0.5f);
        // Half the tween has added 3, so this write makes 103, and the other half must add 3 more
        // to reach 106.
        box.Set(box.Value + 100f);
        tweens.Update(0.5f, 0.5f);

        Assert.Equal(106f, box.Value, 1e-4f);
    }

    [Fact]
    public void Blendable_rotations_compose()
    {
        var tweens = new TweenManager();
        var box = new Box<Quaternion>(Quaternion.Identity);
        tweens.BlendBy(box.Get, box.Set, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f), 1f);
        tweens.BlendBy(box.Get, box.Set, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f), 0.6f).SetEase(Ease.OutBounce);

        tweens.Frames(8, 0.125f);

        // 30 and 60 degrees about the same axis make 90. The absolute dot product is compared
        // because q and -q are the same rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, box.Value)) > 0.99999f, box.Value.ToString());
    }

    [Fact]
    public void Killed_blendable_tween_leaves_its_part_so_far()
    {
        var tweens = new TweenManager();
        var box = new Box<Color>(new Color(0f, 0f, 0f, 1f));
        var red = tweens.BlendBy(box.Get, box.Set, new Color(1f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        tweens.BlendBy(box.Get, box.Set, new Color(0f, 0f, 0.5f, 0f), 1f).SetEase(Ease.Linear);

        tweens.Update(0.5f, 0.5f);
        // Red stops at half of 1 while blue runs on to 0.5; both deltas have alpha 0, so alpha
        // stays 1.
        red.Kill();
        tweens.Update(0.5f, 0.5f);

        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), box.Value);
    }
}
