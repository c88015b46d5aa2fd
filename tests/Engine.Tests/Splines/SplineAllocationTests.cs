/*
 * Guards the rule that riding and reshaping curves costs no managed memory once warmed up. One
 * test sets up seven looping followers over two curves, then lets Play run the frames twice: first
 * to warm up, then inside the allocation meter. The checks after it make sure the measured frames
 * did real work.
 */
using System.Numerics;
using Engine.Core;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineAllocationTests
{
    [Fact]
    public void Running_followers_and_a_curve_end_moved_every_frame_allocate_nothing()
    {
        using var rig = new FollowerRig(Curves.QuarterCircle(3f), f => { f.duration = 0.7f; f.loopMode = SplineLoopMode.Loop; f.alignRotation = true; });
        var riders = new List<SplineFollower> { rig.follower };
        var smooth = rig.rt.scenes.CreateNode("Smooth").AddComponent<SplineContainer>();
        smooth.spline = new Spline(
            [new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(2, 1, 0)), new BezierKnot(new Vector3(4, 0, 3)), new BezierKnot(new Vector3(0, 0, 5))],
            TangentMode.AutoSmooth, closed: true);
        for (int i = 0; i < 6; i++)
        {
            var f = rig.rt.scenes.CreateNode($"Rider{i}").AddComponent<SplineFollower>();
            f.container = i % 2 == 0 ? smooth : rig.container;
            // Durations run from 0.5 s to 2 s, so even the slowest rider has wrapped round twice
            // in the 240 warm-up frames (4 s). Easing, curve and alignment vary with i to mix the
            // code paths.
            f.duration = 0.5f + 0.3f * i;
            f.loopMode = SplineLoopMode.Loop;
            f.easing = (SplineEasing)(i % 4);
            f.alignRotation = i % 3 == 0;
            riders.Add(f);
        }

        // Warm up: every code path compiled, the length tables built.
        Play(rig, smooth, 0, 240);
        // ToArray fixes the positions now; a lazy query would read them after the move and compare
        // each with itself.
        var before = riders.Select(r => r.node.position).ToArray();
        int version = smooth.spline.version;

        // Starts at 240, where the warm-up stopped, so the knot's sine path goes on without a
        // jump.
        long allocated = AllocationMeter.BytesAllocatedBy(() => Play(rig, smooth, 240, 600));

        Assert.Equal(0, allocated);
        Assert.All(riders, r => Assert.True(r.isPlaying));
        Assert.True(riders.Select(r => r.node.position).Where((p, i) => p != before[i]).Count() == riders.Count, "every rider moved while measured");
        Assert.True(smooth.spline.version > version, "the curve changed while measured");
    }

    // Like a trail whose end follows a moving gate: the last knot moves before each frame, so the smoothed neighbours
    // and the length table are redone every frame.
    private static void Play(FollowerRig rig, SplineContainer moving, int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            var last = moving.spline[moving.spline.count - 1];
            moving.spline.SetKnot(moving.spline.count - 1, last.WithPosition(new Vector3(MathF.Sin(i * 0.05f), 0, 5)));
            rig.Frames(1);
        }
    }
}
