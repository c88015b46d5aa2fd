/*
 * Checks how awaiting a tween ends: normally on completion, or as cancelled when the tween is
 * killed or the token fires. No frame loop is involved; the tests call TweenManager.Update with
 * chosen steps, so the tween moves exactly when they say. The tweened value lives in a Box, whose
 * Get and Set are handed to the manager. Both ways of waiting are covered, awaiting the tween
 * itself and AwaitCompletion with or without a token.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AwaitTests
{
    [Fact]
    public void Completion_resumes_the_awaiter_inside_the_update_that_completed_it()
    {
        var tweens = new TweenManager();
        Box<float> first = new(0f), second = new(0f);
        // Linear easing makes the values easy to follow: this tween ends after 0.5 seconds, while
        // the second one is at 0.25 and then 0.5 after the two updates.
        var tween = tweens.To(first.Get, first.Set, 1f, 0.5f).SetEase(Ease.Linear);
        tweens.To(second.Get, second.Set, 1f, 1f).SetEase(Ease.Linear);
        float secondSeenOnResume = -1f;

        async Task WaitThenLook()
        {
            await tween;
            secondSeenOnResume = second.Value;
        }
        // Runs up to the await at once, so the awaiter is in place before the first update.
        var waiting = WaitThenLook();

        tweens.Update(0.25f, 0.25f);
        Assert.False(waiting.IsCompleted);
        tweens.Update(0.25f, 0.25f);

        // resumed after the first tween ended and before the second one moved in the same update
        Assert.True(waiting.IsCompletedSuccessfully);
        // 0.25 is the second tween's value from the previous update. Reading 0.5 would mean the
        // awaiter was resumed only after the whole update.
        Assert.Equal(0.25f, secondSeenOnResume);
        Assert.Equal(0.5f, second.Value);
    }

    [Fact]
    public async Task Cancelling_the_token_kills_the_tween_and_throws_to_the_awaiter()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 1f, 1f);
        using var cancel = new CancellationTokenSource();
        var waiting = tween.AwaitCompletion(cancel.Token);
        tweens.Update(0.25f, 0.25f);
        // Taken before cancelling, to show that the next update no longer moves the value.
        float where = box.Value;

        cancel.Cancel();
        tweens.Update(0.25f, 0.25f);

        Assert.False(tween.isActive);
        Assert.Equal(where, box.Value);
        var thrown = await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
        // The exception carries the caller's token, so the caller can tell its own cancellation
        // from another.
        Assert.Equal(cancel.Token, thrown.CancellationToken);
    }

    [Fact]
    public async Task An_already_cancelled_token_kills_at_once()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 1f, 1f);

        var waiting = tween.AwaitCompletion(new CancellationToken(true));

        // No update has run since the call, so the kill cannot have waited for one.
        Assert.False(tween.isActive);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
    }

    [Fact]
    public async Task A_kill_without_completion_ends_the_await_as_cancelled()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 1f, 1f);
        var waiting = tween.AwaitCompletion();

        tweens.Kill(box.GetType()); // another target: nothing happens
        tween.Kill();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
        // Awaiting a tween that is already dead must also end as cancelled, and not hang.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => tween.AwaitCompletion());
    }

    [Fact]
    public async Task A_kill_with_completion_ends_the_await_normally()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        // The manager finds the tween by its target, so without SetTarget the Kill below would not
        // match it.
        var tween = tweens.To(box.Get, box.Set, 1f, 1f).SetTarget(box);
        var waiting = tween.AwaitCompletion();

        tweens.Kill(box, complete: true);

        await waiting;
        // A later await remembers that the tween completed, unlike after a plain kill.
        await tween.AwaitCompletion();
        // Completing jumps to the end value, though no update was ever run.
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public async Task A_sequence_can_be_awaited_and_cancelling_a_nested_await_stops_the_sequence()
    {
        var tweens = new TweenManager();
        Box<float> x = new(0f), y = new(0f);
        var inner = tweens.To(y.Get, y.Set, 1f, 1f);
        // The first tween fills 0 to 0.5 seconds and the inner one 0.5 to 1.5.
        var sequence = tweens.Sequence().Append(tweens.To(x.Get, x.Set, 1f, 0.5f)).Append(inner);
        var whole = sequence.AwaitCompletion();
        using var cancel = new CancellationTokenSource();
        var part = inner.AwaitCompletion(cancel.Token);

        // At 0.75 the sequence is a quarter of a second into the inner tween, so the cancellation
        // hits it while it is running.
        tweens.Update(0.75f, 0.75f);
        cancel.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => part);
        // A sequence cannot go on without one of its parts, so its own await ends as cancelled
        // too, with no further update.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => whole);
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void A_completed_tween_without_auto_kill_gives_a_finished_task()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        // Keeps the tween after its end, so that it can still be awaited.
        var tween = tweens.To(box.Get, box.Set, 1f, 0.1f).SetAutoKill(false);
        // A single step of 0.2 overshoots the duration of 0.1 and completes it before anyone
        // waits.
        tweens.Update(0.2f, 0.2f);

        Assert.True(tween.AwaitCompletion().IsCompletedSuccessfully);
    }
}
