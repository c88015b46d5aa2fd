/*
 * Exercises a tween manager with user code that misbehaves: callbacks and setters that throw,
 * callbacks that kill, complete or create tweens in the middle of an update, missing delegates,
 * bad numbers and destroyed targets. Each test builds its own manager, moves time by hand through
 * Update, then looks at values, write counts, activity flags and the lists that collect warnings
 * and errors. Several tests depend on creation order, because tweens take their turn within an
 * update in the order they were made.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SafetyTests
{
    [Fact]
    public void A_throwing_callback_is_reported_and_kills_only_its_tween()
    {
        var errors = new List<string>();
        var tweens = TweenTestKit.NewManager(errors: errors);
        Box<float> a = new(0f), b = new(0f), c = new(0f);
        // One healthy tween is made before the faulty one and one after it, so the throw must
        // disturb neither a tween already handled nor one still waiting for its turn.
        tweens.To(a.Get, a.Set, 1f, 1f);
        var faulty = tweens.To(b.Get, b.Set, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        bool cDone = false;
        tweens.To(c.Get, c.Set, 1f, 1f).OnComplete(() => cDone = true);

        tweens.Update(0.5f, 0.5f);
        tweens.Update(0.5f, 0.5f);

        // The callback would throw again on the second update if its tween were still alive, so a
        // single error also proves the tween was dropped after the first.
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
        Assert.False(faulty.isActive);
        Assert.Equal(1f, a.Value);
        Assert.True(cDone);
        Assert.Equal(0, tweens.activeCount);
    }

    [Fact]
    public void A_throwing_setter_is_reported_the_same_way()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var ok = new Box<float>(0f);
        // The failure comes from the write itself here, not from a callback. The healthy tween is
        // made afterwards, so it gets its turn only if the update carries on.
        var broken = tweens.To(() => 0f, _ => throw new ObjectDisposedException("node"), 1f, 1f);
        tweens.To(ok.Get, ok.Set, 1f, 1f);

        tweens.Update(1f, 1f);

        // without an error sink, errors go to the warning sink
        Assert.Single(warnings);
        Assert.False(broken.isActive);
        Assert.Equal(1f, ok.Value);
    }

    [Fact]
    public void Errors_are_silenced_only_by_the_silent_level()
    {
        var errors = new List<string>();
        var tweens = TweenTestKit.NewManager(errors: errors);
        tweens.logBehaviour = LogBehaviour.ErrorsOnly;
        // OnStart runs on the first update after creation, so each of the two updates raises one
        // fault under the log level set just before it. Two throws and one recorded error show
        // which level mutes them.
        tweens.To(() => 0f, _ => { }, 1f, 1f).OnStart(() => throw new InvalidOperationException());
        tweens.Update(0.1f, 0.1f);
        tweens.logBehaviour = LogBehaviour.Silent;
        tweens.To(() => 0f, _ => { }, 1f, 1f).OnStart(() => throw new InvalidOperationException());
        tweens.Update(0.1f, 0.1f);

        Assert.Single(errors);
    }

    [Fact]
    public void Tweens_made_and_killed_from_callbacks_during_an_update()
    {
        var tweens = new TweenManager();
        Box<float> first = new(0f), follow = new(0f), victim = new(0f);
        Tweener<float>? made = null;
        // Declared ahead of its assignment because the lambda below captures the variable. The
        // callback runs only inside Update, when the real tween is already in place.
        Tweener<float> victimTween = null!;
        tweens.To(first.Get, first.Set, 1f, 0.5f).OnComplete(() =>
        {
            made = tweens.To(follow.Get, follow.Set, 1f, 0.5f).SetEase(Ease.Linear);
            victimTween.Kill();
        });
        // made after the killer: the kill comes before the victim's turn in the same update
        victimTween = tweens.To(victim.Get, victim.Set, 1f, 1f).SetEase(Ease.Linear);
        tweens.Update(0.25f, 0.25f);
        tweens.Update(0.25f, 0.25f);

        Assert.NotNull(made);
        Assert.Equal(0f, follow.Value); // a tween made during an update first moves on the next one
        // The victim was written in the first update only, a quarter of its one second. Had the
        // kill come after its turn, this would be 0.5.
        Assert.Equal(0.25f, victim.Value);
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, follow.Value);
        Assert.Equal(0.25f, victim.Value);
        // The one left is the tween made in the callback, halfway through its 0.5 s. The first has
        // completed and the victim is dead.
        Assert.Equal(1, tweens.activeCount);
    }

    [Fact]
    public void Kill_all_from_a_callback_stops_the_rest_of_the_update()
    {
        var tweens = new TweenManager();
        Box<float> a = new(0f), b = new(0f);
        tweens.To(a.Get, a.Set, 1f, 1f).OnUpdate(() => tweens.KillAll());
        tweens.To(b.Get, b.Set, 1f, 1f);

        tweens.Update(0.5f, 0.5f);

        // Counts writes instead of comparing values, so that even a write of the unchanged start
        // value would fail the test.
        Assert.Equal(0, b.Writes);
        Assert.Equal(0, tweens.activeCount);
    }

    [Fact]
    public void A_tween_completing_itself_from_its_update_callback_completes_once()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        int completes = 0;
        Tweener<float> tween = null!;
        // Complete is called while the manager is still busy with this same tween. The value must
        // jump from its 0.1 s position to the end, and the interrupted step must not complete the
        // tween a second time.
        tween = tweens.To(box.Get, box.Set, 1f, 1f).OnUpdate(() => tween.Complete()).OnComplete(() => completes++);

        tweens.Update(0.1f, 0.1f);

        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completes);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void A_sequence_killed_by_its_own_callback_stops_there()
    {
        var tweens = new TweenManager();
        var log = new List<int>();
        Sequence sequence = null!;
        // Nothing in this sequence takes time, so all three callbacks are due in the same update.
        // The kill in the second must therefore take effect at once, before the third is reached.
        sequence = tweens.Sequence()
            .AppendCallback(() => log.Add(1))
            .AppendCallback(() => { log.Add(2); sequence.Kill(); })
            .AppendCallback(() => log.Add(3));

        tweens.Update(0.1f, 0.1f);

        Assert.Equal(new[] { 1, 2 }, log);
    }

    [Fact]
    public void An_update_called_from_a_callback_is_refused_with_a_warning()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var box = new Box<float>(0f);
        tweens.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() => tweens.Update(0.5f, 0.5f));

        tweens.Update(0.25f, 0.25f);

        // One step of 0.25 s on a linear one-second tween gives 0.25. If the inner call had
        // advanced time by its 0.5 s, the value would be further along.
        Assert.Equal(0.25f, box.Value);
        Assert.NotEmpty(warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_setter_or_getter_warns_and_gives_a_dead_tween(bool missingSetter)
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var box = new Box<float>(0f);

        // The factory still returns an object for a missing delegate, so chained setup calls must
        // work on a dead tween. They and the later update may add no warning to the one given at
        // creation.
        var tween = missingSetter
            ? tweens.To(box.Get, null!, 1f, 1f).SetEase(Ease.InBack).SetLoops(2)
            : tweens.To(null!, box.Set, 1f, 1f).OnComplete(() => { });
        tweens.Update(1f, 1f);

        Assert.Single(warnings);
        Assert.Contains(missingSetter ? "setter" : "getter", warnings[0]);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Warnings_can_be_silenced()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        tweens.logBehaviour = LogBehaviour.ErrorsOnly;

        // Both routes to the warning sink are tried under ErrorsOnly: a warning raised by the
        // manager itself and one passed to LogWarning directly.
        tweens.To(() => 0f, null!, 1f, 1f);
        tweens.LogWarning("not shown");

        Assert.Empty(warnings);
        Assert.False(tweens.warningsEnabled);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_with_a_warning()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var destroyed = new HashSet<object>();
        // The set stands for the engine's knowledge of dead objects: adding an object to it counts
        // as destroying it, with no real scene needed.
        tweens.isTargetDestroyed = destroyed.Contains;
        var node = new Box<float>(0f);
        var nested = new Box<float>(0f);
        var tween = tweens.To(node.Get, node.Set, 1f, 1f).SetTarget(node);
        // Only the inner tween carries a target. Losing it must end the whole sequence, not just
        // that child.
        var sequence = tweens.Sequence().Append(tweens.To(nested.Get, nested.Set, 1f, 1f).SetTarget(nested));
        tweens.Update(0.25f, 0.25f);

        destroyed.Add(node);
        destroyed.Add(nested);
        int writes = node.Writes;
        tweens.Update(0.25f, 0.25f);

        // An unchanged count shows that the target is checked before the setter is called, so
        // nothing is written to a destroyed object.
        Assert.Equal(writes, node.Writes);
        Assert.False(tween.isActive);
        Assert.False(sequence.isActive);
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Bad_durations_and_delays_fall_back_to_zero_with_a_warning()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var box = new Box<float>(0f);

        // The NaN duration and the negative delay each give one warning and become zero, so the
        // first update, however short, ends the tween on 2.
        var tween = tweens.To(box.Get, box.Set, 2f, float.NaN).SetDelay(-1f);
        tweens.Update(0.01f, 0.01f);

        Assert.Equal(2, warnings.Count);
        Assert.Equal(2f, box.Value);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void A_throwing_sink_does_not_break_the_update()
    {
        // No error sink is set, so the setter's exception is reported to this sink, which throws
        // in turn. The second tween must still get its turn and finish.
        var tweens = new TweenManager { warningSink = _ => throw new InvalidOperationException("sink") };
        var box = new Box<float>(0f);
        tweens.To(() => 0f, _ => throw new InvalidOperationException(), 1f, 1f);
        tweens.To(box.Get, box.Set, 1f, 1f);

        tweens.Update(1f, 1f);

        Assert.Equal(1f, box.Value);
    }
}
