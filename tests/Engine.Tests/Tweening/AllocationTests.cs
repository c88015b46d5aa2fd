/*
 * Runs a mixed load of 100 endless tweens and checks that updating them allocates nothing after a
 * warm-up. Creating the tweens and their delegates may allocate, so this happens before the
 * measurement, as do 200 updates. Step advances both update paths, because the sequences in the
 * mix are set to the physics one.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Engine.Core;

namespace Engine.Tests.Tweening;

public class AllocationTests
{
    /// <summary>
    /// One field for each kind of value being tweened, and a counter for the callbacks.
    /// </summary>
    private sealed class Target
    {
        public float F;
        public Vector3 V;
        public Quaternion Q = Quaternion.Identity;
        public Color C = Color.White;
        public int Updates;
    }

    [Fact]
    public void Running_tweens_update_without_allocating()
    {
        var tweens = new TweenManager { isTargetDestroyed = static _ => false };
        var targets = new List<Target>();
        for (int i = 0; i < 100; i++)
        {
            var t = new Target();
            targets.Add(t);
            // The remainder picks one of seven kinds, so 0 and 1 get 15 tweens and the others 14.
            // They all loop forever with -1; a finite one would end and drop out of the measured
            // work.
            Tween tween = (i % 7) switch
            {
                0 => tweens.To(() => t.F, v => t.F = v, 10f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic),
                1 => tweens.To(() => t.V, v => t.V = v, Vector3.One, 0.9f).SetLoops(-1, LoopType.Incremental),
                2 => tweens.To(() => t.Q, v => t.Q = v, Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f), 1.1f).SetLoops(-1, LoopType.Yoyo),
                3 => tweens.To(() => t.C, v => t.C = v, Color.Red, 0.5f).SetLoops(-1).OnUpdate(() => t.Updates++),
                4 => tweens.Punch(() => t.V, v => t.V = v, Vector3.UnitY, 0.6f).SetLoops(-1),
                5 => tweens.RotateBy(() => t.Q, v => t.Q = v, new Vector3(0f, 720f, 0f), 1.3f).SetLoops(-1, LoopType.Yoyo),
                _ => tweens.Sequence()
                    .Append(tweens.BlendBy(() => t.F, v => t.F = v, 1f, 0.4f))
                    .Join(tweens.Shake(() => t.V, v => t.V = v, Vector3.One, 0.4f))
                    .AppendCallback(() => t.Updates++)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetUpdate(UpdateType.Physics),
            };
            tween.SetTarget(t);
        }
        // About 3.3 seconds of tween time, longer than a there-and-back pass of the slowest tween
        // (2.6 seconds), so loop changes have happened before measuring.
        for (int i = 0; i < 200; i++) Step(tweens);

        long allocated = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 1000; i++) Step(tweens);
        });

        Assert.Equal(0L, allocated);
        // Still 100, so nothing ended during the run, which would have made the zero meaningless.
        // The tweens inside a sequence are not counted on their own.
        Assert.Equal(100, tweens.activeCount);
        Assert.True(tweens.IsTweening(targets[^1]));
    }

    private static void Step(TweenManager tweens)
    {
        tweens.PhysicsUpdate(1f / 60f);
        tweens.Update(1f / 60f, 1f / 60f);
    }
}
