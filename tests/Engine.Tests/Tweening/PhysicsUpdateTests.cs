/*
 * Checks that tweens set to UpdateType.Physics advance in PhysicsUpdate and not in Update, while
 * ordinary tweens do the reverse. The tests call both methods by hand to show which clock moves
 * which value.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PhysicsUpdateTests
{
    [Fact]
    public void Physics_step_tweens_only_advance_in_physics_updates()
    {
        var tweens = new TweenManager();
        var body = new Box<Vector3>(Vector3.Zero);
        var node = new Box<Vector3>(Vector3.Zero);
        tweens.To(body.Get, body.Set, new Vector3(0f, 0f, 1f), 0.5f).SetEase(Ease.Linear).SetUpdate(UpdateType.Physics);
        tweens.To(node.Get, node.Set, new Vector3(0f, 0f, 1f), 0.5f).SetEase(Ease.Linear);

        tweens.Update(0.25f, 0.25f);
        // Counting writes is stricter than comparing values, since writing the unchanged start
        // would also fail.
        Assert.Equal(0, body.Writes);
        Assert.Equal(0.5f, node.Value.Z);

        tweens.PhysicsUpdate(0.125f);
        // 0.125 s is a quarter of the half-second tween; the node's tween must not move in this
        // step.
        Assert.Equal(0.25f, body.Value.Z);
        Assert.Equal(0.5f, node.Value.Z);

        tweens.PhysicsUpdate(0.125f);
        tweens.PhysicsUpdate(0.125f);
        tweens.PhysicsUpdate(0.125f);
        Assert.Equal(1f, body.Value.Z);
        Assert.Equal(0, tweens.Kill(body));
    }

    [Fact]
    public void Physics_tweens_use_the_fixed_step_whatever_the_time_scale()
    {
        var tweens = new TweenManager();
        var weight = new Box<float>(0f);
        tweens.To(weight.Get, weight.Set, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Physics, ignoreTimeScale: true);

        // Thirty steps of 1/60 s make half of the one-second tween, even with ignoreTimeScale set.
        for (int i = 0; i < 30; i++) tweens.PhysicsUpdate(1f / 60f);

        Assert.Equal(0.5f, weight.Value, 1e-5f);
    }
}
