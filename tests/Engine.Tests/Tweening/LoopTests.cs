/*
 * Checks how repeated tweens place their value, count their loops and raise their callbacks. Each
 * test sets a loop count and type on a tween from a fresh manager, steps time with Frames, and
 * compares the box or counters with values worked out from the loop duration. A count of -1 means
 * the tween repeats without end.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class LoopTests
{
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Three_loops_place_the_value_by_loop_type(LoopType loopType, float time, float expected)
    {
        // At 1.25 s the tween is a quarter into its second loop: Restart gives 2.5, Yoyo runs back
        // from 10 to 7.5, and Incremental adds 2.5 to the 10 already gained.
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        tweens.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, loopType);

        // quarter-second steps are exact in binary, so loop edges fall exactly on updates
        tweens.Frames((int)(time * 4f), 0.25f);

        Assert.Equal(expected, box.Value, 1e-4f);
    }

    [Fact]
    public void Yoyo_with_an_even_count_ends_back_at_the_start()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(1f);
        tweens.To(box.Get, box.Set, 5f, 0.5f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);

        // The two loops last one second and the frames cover about 1.67, so the tween has ended.
        // The match is exact although OutBack overshoots on the way.
        tweens.Frames(100, 1f / 60f);

        Assert.Equal(1f, box.Value);
    }

    [Theory]
    [InlineData(1, 0.5f, 1, 1)]
    [InlineData(3, 0.2f, 3, 1)]
    [InlineData(4, 0.1f, 4, 1)]
    public void Step_complete_fires_once_per_loop_even_when_one_update_crosses_several(int loops, float step, int expectedSteps, int expectedCompletes)
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        int steps = 0, completes = 0;
        tweens.To(box.Get, box.Set, 1f, 0.1f).SetLoops(loops, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // With a step of 0.2 and loops of 0.1 s, one update passes two loop ends, and both must be
        // reported.
        tweens.Frames(10, step);

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedCompletes, completes);
    }

    [Fact]
    public void Endless_loops_keep_counting_and_never_complete()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        int steps = 0;
        bool completed = false;
        var tween = tweens.To(box.Get, box.Set, 1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completed = true);

        // 41 steps make 10.25 s, or 20.5 loops of half a second, so the count is read in mid-loop,
        // away from an edge.
        tweens.Frames(41, 0.25f);

        Assert.Equal(20, steps);
        Assert.Equal(20, tween.completedLoops);
        Assert.False(completed);
        Assert.True(tween.isPlaying);
        tween.Complete(); // no end to go to
        Assert.True(tween.isPlaying);
    }

    [Fact]
    public void Incremental_relative_rotation_loops_keep_turning()
    {
        var tweens = new TweenManager();
        var box = new Box<System.Numerics.Vector3>(new System.Numerics.Vector3(0f, 30f, 0f));
        tweens.To(box.Get, box.Set, new System.Numerics.Vector3(0f, 360f, 0f), 1f)
            .SetRelative().SetEase(Ease.InQuad).SetLoops(-1, LoopType.Incremental);

        // Each loop adds the relative 360 to where the last one ended, so Y goes from 30 to 1110
        // and is not wrapped back into one turn.
        tweens.Frames(12, 0.25f); // three full turns

        Assert.Equal(30f + 3 * 360f, box.Value.Y, 1e-3f);
    }
}
