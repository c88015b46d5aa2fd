/*
 * Checks how sequences place tweens, intervals, callbacks and other sequences on one time line,
 * and how that line is played, looped, eased and killed. Each test builds a sequence on its own
 * manager, advances it in fixed steps and compares values with positions worked out by hand. The
 * steps are mostly 0.25 s, which binary floating point holds exactly, so many comparisons need no
 * tolerance. Additions are accepted only until the sequence starts, and an added tween is then
 * controlled through its sequence.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Linear easing keeps expected values plain fractions of elapsed time. The tween first belongs
    /// to the manager on its own and becomes nested only when it is added to a sequence.
    /// </summary>
    private static Tweener<float> Linear(TweenManager tweens, Box<float> box, float end, float duration) =>
        tweens.To(box.Get, box.Set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_and_insert_place_tweens_on_the_time_line()
    {
        var tweens = new TweenManager();
        Box<float> a = new(0f), b = new(0f), c = new(0f), d = new(0f);
        // The slots are a from 0 to 1 s, b from 0 to 0.5 because Join shares the start of the last
        // append, c from 1 to 2, and d from 0.25 to 2.25. The latest end, that of d, sets the
        // duration.
        var sequence = tweens.Sequence()
            .Append(Linear(tweens, a, 1f, 1f))
            .Join(Linear(tweens, b, 1f, 0.5f))
            .Append(Linear(tweens, c, 1f, 1f))
            .Insert(0.25f, Linear(tweens, d, 1f, 2f));

        Assert.Equal(2.25f, sequence.duration);
        tweens.Frames(2, 0.25f); // 0.5 s
        // At 0.5 s, d has run for 0.25 of its 2 s, which gives 0.125. At 1.5 s it has run for
        // 1.25, which gives 0.625.
        Assert.Equal((0.5f, 1f, 0f, 0.125f), (a.Value, b.Value, c.Value, d.Value));
        tweens.Frames(4, 0.25f); // 1.5 s
        Assert.Equal((1f, 1f, 0.5f, 0.625f), (a.Value, b.Value, c.Value, d.Value));
        tweens.Frames(3, 0.25f); // 2.25 s
        Assert.Equal((1f, 1f, 1f, 1f), (a.Value, b.Value, c.Value, d.Value));
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void An_appended_tween_starts_where_the_previous_one_on_the_same_value_ended()
    {
        var tweens = new TweenManager();
        var x = new Box<float>(0f);
        tweens.Sequence().Append(Linear(tweens, x, 10f, 1f)).Append(Linear(tweens, x, 20f, 1f));

        tweens.Frames(6, 0.25f);

        // At 1.5 s the second tween is halfway from 10 to 20. Had it read its start value when it
        // was created, it would run from 0 to 20 and show 10.
        Assert.Equal(15f, x.Value, 1e-5f);
    }

    [Fact]
    public void Callbacks_fire_once_each_at_their_time()
    {
        var tweens = new TweenManager();
        var x = new Box<float>(0f);
        var fired = new List<(string name, float at)>();
        Sequence sequence = null!;
        // The start callback is added last but placed at time zero, ahead of the rest. The lambdas
        // read the sequence variable only during updates, after it has been assigned.
        sequence = tweens.Sequence()
            .Append(Linear(tweens, x, 1f, 1f))
            .InsertCallback(0.5f, () => fired.Add(("half", sequence.elapsed)))
            .AppendCallback(() => fired.Add(("end", sequence.elapsed)))
            .PrependCallback(() => fired.Add(("start", sequence.elapsed)));

        tweens.Frames(8, 0.25f);

        // Callbacks see the time reached by the frame that fires them, so the one at zero reports
        // 0.25. Eight frames cover twice the length, so a second firing would show up as well.
        Assert.Equal(new[] { ("start", 0.25f), ("half", 0.5f), ("end", 1f) }, fired);
    }

    [Fact]
    public void Intervals_push_the_tweens_later()
    {
        var tweens = new TweenManager();
        var x = new Box<float>(0f);
        bool called = false;
        // The prepended second moves everything already added: the tween runs from 1 to 2 s, the
        // interval to 2.5, and the callback sits at 2.5. At 1.5 s the tween is therefore halfway
        // to 4.
        var sequence = tweens.Sequence()
            .Append(Linear(tweens, x, 4f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => called = true)
            .PrependInterval(1f);

        Assert.Equal(2.5f, sequence.duration);
        tweens.Frames(6, 0.25f); // 1.5 s
        Assert.Equal(2f, x.Value, 1e-5f);
        tweens.Frames(3, 0.25f); // 2.25 s
        Assert.False(called);
        tweens.Update(0.25f, 0.25f);
        Assert.True(called);
    }

    [Fact]
    public void Nested_sequence_plays_at_its_place_in_the_outer_one()
    {
        var tweens = new TweenManager();
        Box<float> x = new(0f), y = new(0f);
        var innerDone = -1f;
        Sequence outer = null!;
        var inner = tweens.Sequence()
            .Append(Linear(tweens, x, 2f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => innerDone = outer.elapsed);
        // The inner sequence lasts 1.5 s and fills 1 to 2.5 s of the outer one. Join places y at
        // the start of the inner sequence, not at its end, so y runs from 1 to 1.5 s.
        outer = tweens.Sequence()
            .AppendInterval(1f)
            .Append(inner)
            .Join(Linear(tweens, y, 3f, 0.5f));

        Assert.Equal(2.5f, outer.duration);
        tweens.Frames(6, 0.25f); // 1.5 s
        Assert.Equal((1f, 3f), (x.Value, y.Value));
        tweens.Frames(4, 0.25f); // 2.5 s
        // The inner callback lies at 1.5 s of its own line, which is 1 + 1.5 = 2.5 s on the outer
        // one.
        Assert.Equal(2.5f, innerDone);
        Assert.False(outer.isActive);
    }

    [Fact]
    public void Restart_loops_rewind_the_nested_tweens_and_fire_callbacks_every_loop()
    {
        var tweens = new TweenManager();
        var x = new Box<float>(5f);
        int calls = 0, steps = 0;
        tweens.Sequence()
            .Append(Linear(tweens, x, 10f, 1f))
            .InsertCallback(0.5f, () => calls++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);

        tweens.Frames(5, 0.25f); // 1.25 s: second loop, a quarter in
        // The second loop runs from 5 again, so a quarter of the way to 10 is 5 + 1.25 = 6.25.
        // Without the rewind the value would stay at 10.
        Assert.Equal(6.25f, x.Value, 1e-5f);
        // Twelve frames make 3 s in total, exactly three loops, so the callback and the step event
        // are due three times each.
        tweens.Frames(7, 0.25f);

        Assert.Equal(10f, x.Value);
        Assert.Equal(3, calls);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Yoyo_loops_play_the_time_line_backward()
    {
        var tweens = new TweenManager();
        Box<float> x = new(0f), y = new(0f);
        tweens.Sequence()
            .Append(Linear(tweens, x, 1f, 1f))
            .Append(Linear(tweens, y, 1f, 1f))
            .SetLoops(2, LoopType.Yoyo);

        tweens.Frames(10, 0.25f); // 2.5 s: half a second back from the end
        // At 2.5 s the line has turned at 2 and come back to 1.5, where x is finished and y is
        // halfway. At 3.5 s it is back at 0.5, so y is at its start and x is halfway.
        Assert.Equal((1f, 0.5f), (x.Value, y.Value));
        tweens.Frames(4, 0.25f); // 3.5 s
        Assert.Equal((0.5f, 0f), (x.Value, y.Value));
        tweens.Frames(2, 0.25f);
        Assert.Equal((0f, 0f), (x.Value, y.Value));
    }

    [Fact]
    public void Sequence_easing_reshapes_the_whole_time_line()
    {
        var tweens = new TweenManager();
        var x = new Box<float>(0f);
        tweens.Sequence().Append(Linear(tweens, x, 1f, 2f)).SetEase(Ease.InQuad);

        tweens.Update(1f, 1f);

        // Halfway through, InQuad gives 0.5 * 0.5 = 0.25 of the 2 s line. The child is thus placed
        // at 0.5 s, a quarter of its own linear run.
        Assert.Equal(0.25f, x.Value, 1e-5f);
    }

    [Fact]
    public void A_started_sequence_cannot_be_changed()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        Box<float> x = new(0f), y = new(0f);
        var sequence = tweens.Sequence().Append(Linear(tweens, x, 1f, 1f));
        // The first update starts the sequence and closes it to additions, however short the step
        // is.
        tweens.Update(0.1f, 0.1f);

        var late = Linear(tweens, y, 1f, 1f);
        sequence.Append(late);

        Assert.Single(warnings);
        // The refused tween stays an independent one, and the sequence keeps its length.
        Assert.False(late.isNested);
        Assert.Equal(1f, sequence.duration);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("started")]
    [InlineData("nested")]
    [InlineData("killed")]
    public void Bad_additions_are_refused_with_a_warning(string kind)
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var x = new Box<float>(0f);
        var tween = Linear(tweens, x, 1f, 1f);
        // Brings the tween into the state under test. The null case needs no preparation, as it
        // passes no tween at all.
        switch (kind)
        {
            case "started": tweens.Update(0.1f, 0.1f); break;
            case "nested": tweens.Sequence().Append(tween); break;
            case "killed": tween.Kill(); break;
        }
        // Made after the switch, so the update in the started case cannot start this sequence too,
        // and a refusal can only be due to the tween.
        var sequence = tweens.Sequence();

        sequence.Append(kind == "null" ? null : tween);

        Assert.Single(warnings);
        Assert.Equal(0f, sequence.duration);
    }

    [Fact]
    public void Killing_the_sequence_kills_its_tweens()
    {
        var tweens = new TweenManager();
        var x = new Box<float>(0f);
        int killed = 0;
        var child = Linear(tweens, x, 1f, 1f).OnKill(() => killed++);
        var sequence = tweens.Sequence().Append(child);
        tweens.Update(0.5f, 0.5f);

        sequence.Kill();
        tweens.Update(0.5f, 0.5f);

        Assert.False(child.isActive);
        // The kill passes down to the child and raises its callback once. The further update must
        // neither repeat it nor move the value from 0.5.
        Assert.Equal(1, killed);
        Assert.Equal(0.5f, x.Value, 1e-5f);
    }

    [Fact]
    public void Controls_of_a_nested_tween_are_ignored_with_a_warning()
    {
        var warnings = new List<string>();
        var tweens = TweenTestKit.NewManager(warnings);
        var x = new Box<float>(0f);
        var child = Linear(tweens, x, 1f, 1f);
        tweens.Sequence().Append(child);

        // Each call gives its own warning and changes nothing: the child stays alive and the value
        // is not moved to its end.
        child.Kill();
        child.Complete();

        Assert.Equal(2, warnings.Count);
        Assert.True(child.isActive);
        Assert.Equal(0f, x.Value);
    }

    [Fact]
    public void Delayed_call_fires_after_its_delay()
    {
        var tweens = new TweenManager();
        int calls = 0;
        tweens.DelayedCall(0.5f, () => calls++);

        tweens.Update(0.25f, 0.25f);
        Assert.Equal(0, calls);
        // Runs on to 1.25 s, well past the delay, so a call that repeated would be counted.
        tweens.Frames(4, 0.25f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_nested_tween_keeps_its_delay_and_loops_in_its_slot()
    {
        var tweens = new TweenManager();
        Box<float> x = new(0f), y = new(0f);
        // The first slot lasts 0.5 s of delay plus two loops of 0.5, so y starts at 1.5 s. At 0.75
        // s x is halfway up, and by 1.5 s the yoyo has returned it to 0.
        var sequence = tweens.Sequence()
            .Append(Linear(tweens, x, 1f, 0.5f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo))
            .Append(Linear(tweens, y, 1f, 0.5f));

        Assert.Equal(2f, sequence.duration);
        tweens.Frames(3, 0.25f); // 0.75 s
        Assert.Equal((0.5f, 0f), (x.Value, y.Value));
        tweens.Frames(3, 0.25f); // 1.5 s
        Assert.Equal((0f, 0f), (x.Value, y.Value));
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, y.Value);
    }
}
