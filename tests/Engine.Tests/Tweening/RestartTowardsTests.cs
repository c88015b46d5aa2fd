/*
 * Checks that one kept tween can be used for many moves through RestartTowards, which gives it a
 * new end and duration and starts from the value's current place. Several tests run a newly made
 * tween next to the kept one and demand equal positions in each frame. The tween must have
 * SetAutoKill(false) to outlive its end, and the call returns false when the tween cannot be
 * reused, so the caller knows to make a new one. Others cover idle tweens, killing by target,
 * awaiting and allocations.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class RestartTowardsTests
{
    private sealed class Body
    {
        public Vector3 Position;
    }

    /// <summary>
    /// Targets count as alive throughout, and warnings go to the given list or are dropped when
    /// there is none.
    /// </summary>
    private static TweenManager Manager(List<string>? warnings = null) =>
        new() { isTargetDestroyed = static _ => false, warningSink = m => warnings?.Add(m) };

    [Fact]
    public void A_kept_tween_started_over_moves_from_where_the_value_is_to_the_new_end_exactly_as_a_new_tween_would()
    {
        var tweens = Manager();
        var kept = new Body();
        var fresh = new Body();
        var tween = tweens.To(() => kept.Position, p => kept.Position = p, new Vector3(1f, 0f, 0f), 0.5f).SetAutoKill(false).SetEase(Ease.InOutSine);
        // Forty frames are about 0.67 s, past the 0.5 s duration, so the tween is complete but
        // kept.
        for (int i = 0; i < 40; i++) tweens.Update(1f / 60f, 1f / 60f);
        Assert.True(tween.isComplete);
        Assert.False(tween.isPlaying);

        // Something else moved the value meanwhile: the next move starts from there, not from the first start.
        kept.Position = fresh.Position = new Vector3(1f, 2f, 0f);
        Assert.True(tween.RestartTowards(new Vector3(3f, 2f, 0f), 0.3f));
        // Starting over does not itself move the value; the first change comes with the next
        // update.
        Assert.Equal(new Vector3(1f, 2f, 0f), kept.Position);
        // The ease is set again only on the new tween; the kept one must still have InOutSine from
        // its first run. Equality is exact in each frame, so both must do the same arithmetic.
        var reference = tweens.To(() => fresh.Position, p => fresh.Position = p, new Vector3(3f, 2f, 0f), 0.3f).SetEase(Ease.InOutSine);
        for (int i = 0; i < 25; i++)
        {
            tweens.Update(1f / 60f, 1f / 60f);
            Assert.Equal(fresh.Position, kept.Position);
        }
        Assert.Equal(new Vector3(3f, 2f, 0f), kept.Position);
        Assert.True(tween.isActive);
    }

    [Fact]
    public void Its_completion_is_awaited_anew_and_its_callback_fires_once_per_run()
    {
        var tweens = Manager();
        var body = new Body();
        int completed = 0;
        var tween = tweens.To(() => body.Position, p => body.Position = p, Vector3.One, 0.1f).SetAutoKill(false).OnComplete(() => completed++);
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);
        // Asking for completion after the end gives a task that is already done, so a task for the
        // next run has to be taken after RestartTowards, as below.
        Assert.True(tween.AwaitCompletion().IsCompletedSuccessfully);

        tween.RestartTowards(Vector3.Zero, 0.1f);
        var second = tween.AwaitCompletion();
        Assert.False(second.IsCompleted);
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(2, completed);
        Assert.Equal(Vector3.Zero, body.Position);
    }

    [Fact]
    public void One_started_over_inside_an_update_waits_for_the_next_update_as_a_new_one_does()
    {
        var tweens = Manager();
        var kept = new Body();
        var fresh = new Body();
        Tweener<Vector3>? tween = null;
        Tweener<Vector3>? reference = null;
        // The driver comes first in the list, so the update reaches the kept tween after the driver's callback.
        var driver = tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() =>
        {
            // Acts once, in the first update where the kept tween is already complete; the
            // reference made below closes the guard for later calls.
            if (reference is not null || tween is not { isComplete: true }) return;
            tween.RestartTowards(new Vector3(2f), 0.5f);
            reference = tweens.To(() => fresh.Position, p => fresh.Position = p, new Vector3(2f), 0.5f);
        });
        tween = tweens.To(() => kept.Position, p => kept.Position = p, Vector3.One, 0.01f).SetAutoKill(false);
        // Both values must stand at One when the second run begins, or the frame-by-frame
        // comparison could not hold.
        fresh.Position = Vector3.One;
        // The first update finishes the 0.01 s tween after the driver's callback has run. In the
        // second the callback sees it complete and starts it over, and the same update then
        // reaches it but must not advance it.
        tweens.Update(1f / 60f, 1f / 60f);
        tweens.Update(1f / 60f, 1f / 60f);
        Assert.NotNull(reference);
        Assert.Equal(Vector3.One, kept.Position);
        for (int i = 0; i < 40; i++)
        {
            tweens.Update(1f / 60f, 1f / 60f);
            Assert.Equal(fresh.Position, kept.Position);
        }
        Assert.Equal(new Vector3(2f), kept.Position);
        driver.Kill();
    }

    [Fact]
    public void A_tween_made_ahead_and_set_idle_touches_nothing_until_started_over()
    {
        var warnings = new List<string>();
        var tweens = Manager(warnings);
        var body = new Body { Position = new Vector3(5f) };
        // Counting in the getter shows that an idle tween does not even read its start value.
        int reads = 0;
        var tween = tweens.To(() => { reads++; return body.Position; }, p => body.Position = p, Vector3.One, 0.1f)
            .SetTarget(body).SetAutoKill(false).SetIdle();
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);

        Assert.Equal(0, reads);
        Assert.Equal(new Vector3(5f), body.Position);
        // An idle tween is still active but not playing, and its target does not count as being
        // tweened.
        Assert.False(tweens.IsTweening(body));
        Assert.Equal(0, tweens.playingCount);
        Assert.Equal(1, tweens.activeCount);

        Assert.True(tween.RestartTowards(Vector3.Zero, 0.1f));
        Assert.True(tweens.IsTweening(body));
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);
        Assert.Equal(Vector3.Zero, body.Position);

        // only a kept tween can wait so: one that dies at its end is left as it is, with a warning
        var plain = tweens.To(() => body.Position, p => body.Position = p, Vector3.One, 0.1f).SetIdle();
        // This tween lacks SetAutoKill(false), so SetIdle leaves it playing and adds the single
        // warning.
        Assert.True(plain.isPlaying);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_kill_by_target_can_spare_the_kept_tween()
    {
        var tweens = Manager();
        var body = new Body();
        var kept = tweens.To(() => body.Position, p => body.Position = p, Vector3.One, 1f).SetTarget(body).SetAutoKill(false);
        var other = tweens.To(() => body.Position, p => body.Position = p, Vector3.UnitY, 1f).SetTarget(body);
        var sequence = tweens.Sequence().Append(tweens.To(() => body.Position, p => body.Position = p, Vector3.UnitZ, 1f).SetTarget(body));

        // The two counted are the other tween and the sequence, which dies because a tween inside
        // it has this target; the kept tween is passed as the one to spare.
        Assert.Equal(2, tweens.Kill(body, kept));
        Assert.True(kept.isActive);
        Assert.False(other.isActive);
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void Dead_nested_and_non_to_tweens_refuse_and_the_caller_makes_a_new_one()
    {
        var warnings = new List<string>();
        var tweens = Manager(warnings);
        var body = new Body();
        var dead = tweens.To(() => body.Position, p => body.Position = p, Vector3.One, 1f);
        dead.Kill();
        var nested = tweens.To(() => body.Position, p => body.Position = p, Vector3.One, 1f);
        tweens.Sequence().Append(nested);
        var punch = tweens.Punch(() => body.Position, p => body.Position = p, Vector3.One, 1f).SetAutoKill(false);

        Assert.False(dead.RestartTowards(Vector3.Zero, 1f));
        Assert.False(nested.RestartTowards(Vector3.Zero, 1f));
        Assert.False(punch.RestartTowards(Vector3.Zero, 1f));
        // All three calls refuse, but only two of them warn.
        Assert.Equal(2, warnings.Count);
        Assert.False(dead.isActive);
    }

    [Fact]
    public void Moves_made_by_starting_one_tween_over_allocate_nothing()
    {
        var tweens = Manager();
        var body = new Body();
        var tween = tweens.To(() => body.Position, p => body.Position = p, Vector3.One, 0.05f).SetAutoKill(false);
        void Moves(int count)
        {
            for (int i = 0; i < count; i++)
            {
                tween.RestartTowards(new Vector3(i, 0f, 0f), 0.05f);
                // Physics updates take part so that their pass is measured for allocations too;
                // this tween advances in Update, where four frames of 1/60 s outlast its 0.05 s.
                for (int f = 0; f < 4; f++) tweens.PhysicsUpdate(1f / 60f);
                for (int f = 0; f < 4; f++) tweens.Update(1f / 60f, 1f / 60f);
            }
        }
        // A warm-up run, so that one-time costs such as compiling the methods are not counted in
        // the measurement.
        Moves(20);

        Assert.Equal(0L, AllocationMeter.BytesAllocatedBy(() => Moves(50)));
        // The last move of the measured run has i = 49, which shows that the moves really ran to
        // their ends.
        Assert.Equal(new Vector3(49f, 0f, 0f), body.Position);
    }
}
