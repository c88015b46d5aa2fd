/*
 * Checks awaiting a tween through WhenComplete: when the awaiter resumes, how a kill or a
 * cancelled token ends the wait, and that repeated waits on one kept tween need no new memory. The
 * tests hold the pending wait while they step the manager by hand, so continuations run inside
 * their own Update calls. A tween allows one pending wait at a time, so a wait has to end before
 * the next one is asked for.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class WhenCompleteTests
{
    [Fact]
    public void It_resumes_the_awaiter_inside_the_update_that_completed_the_tween_as_a_task_does()
    {
        var tweens = new TweenManager();
        Box<float> first = new(0f), second = new(0f);
        var tween = tweens.To(first.Get, first.Set, 1f, 0.5f).SetEase(Ease.Linear);
        tweens.To(second.Get, second.Set, 1f, 1f).SetEase(Ease.Linear);
        float seen = -1f;
        async Task WaitThenLook()
        {
            await tween.WhenComplete();
            seen = second.Value;
        }
        // Runs up to the await and returns, so the wait is registered before the first update.
        var waiting = WaitThenLook();

        tweens.Update(0.25f, 0.25f);
        Assert.False(waiting.IsCompleted);
        tweens.Update(0.25f, 0.25f);

        Assert.True(waiting.IsCompletedSuccessfully);
        // The second tween takes its turn after the first, so it still shows 0.25 when the awaiter
        // resumes. Resuming after the update would give 0.5.
        Assert.Equal(0.25f, seen);
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("token")]
    [InlineData("kill by target")]
    public void A_kill_or_a_cancelled_token_ends_the_await_with_a_cancellation(string how)
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 1f, 1f).SetTarget(box).SetAutoKill(false);
        using var cancel = new CancellationTokenSource();
        // Turned into a task because its state is inspected later, and a ValueTask should be
        // consumed only once.
        var waiting = tween.WhenComplete(cancel.Token).AsTask();
        tweens.Update(0.25f, 0.25f);

        if (how == "kill") tween.Kill();
        else if (how == "token") cancel.Cancel();
        else tweens.Kill(box);

        Assert.True(waiting.IsCanceled);
        // Cancelling the token kills the tween too; it does not just end the wait.
        Assert.False(tween.isActive);
        // A dead tween returns an already cancelled wait instead of one that never ends.
        Assert.True(tween.WhenComplete().IsCanceled);
    }

    [Fact]
    public void A_second_await_before_the_first_ends_is_refused()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 1f, 1f);
        // The result is dropped, but the wait stays pending, which is what makes the next call
        // throw at once.
        _ = tween.WhenComplete();
        Assert.Throws<InvalidOperationException>(() => tween.WhenComplete());
    }

    /// <summary>
    /// The pooled builder reuses the state of the async method. The default one would allocate on
    /// each call that suspends.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private static async ValueTask Move(Tweener<float> tween, float to, CancellationToken token)
    {
        // Restarted before waiting, because the kept tween is idle between moves and its previous
        // run is already over.
        tween.RestartTowards(to, 0.1f);
        await tween.WhenComplete(token);
    }

    [Fact]
    public void A_kept_tween_started_over_and_awaited_each_time_allocates_nothing_once_warm()
    {
        var tweens = new TweenManager { isTargetDestroyed = static _ => false };
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 0f, 0.1f).SetAutoKill(false).SetIdle();
        using var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        void Moves(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Move(tween, i, token).Forget(null);
                // Eight frames last about 0.133 s, longer than the 0.1 s move, so each wait has
                // ended before the next one begins.
                for (int f = 0; f < 8; f++) tweens.Update(1f / 60f, 1f / 60f);
            }
        }
        // Warm-up: the first moves may allocate while pools fill and code is compiled, which must
        // not be counted.
        Moves(10);

        Assert.Equal(0L, AllocationMeter.BytesAllocatedBy(() => Moves(30)));
        // The last of the 30 moves goes to 29, which shows that the measured moves really ran to
        // their ends.
        Assert.Equal(29f, box.Value);
    }
}
