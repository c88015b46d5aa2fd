/*
 * Checks the calls that steer a running tween: pause, play, complete, kill, goto, restart and time
 * scaling. Most tests start from LinearTween, which gives them a fresh manager, a box at 0 and a
 * linear tween to 10, so the expected value follows directly from the elapsed time. Time moves
 * only when a test calls Update or Frames, while Complete, Goto and Restart are expected to write
 * the box at once.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class ControlTests
{
    /// <summary>
    /// With the default duration of one second the value is ten times the elapsed seconds, so one
    /// step of 0.25 gives 2.5.
    /// </summary>
    private static (TweenManager tweens, Box<float> box, Tweener<float> tween) LinearTween(float duration = 1f)
    {
        var tweens = new TweenManager();
        var box = new Box<float>(0f);
        var tween = tweens.To(box.Get, box.Set, 10f, duration).SetEase(Ease.Linear);
        return (tweens, box, tween);
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        var (tweens, box, tween) = LinearTween();
        tweens.Update(0.25f, 0.25f);

        tween.Pause();
        // A full second passes here, enough to finish the tween if the pause did not hold it.
        tweens.Frames(4, 0.25f);
        Assert.Equal(2.5f, box.Value);
        Assert.False(tween.isPlaying);

        tween.Play();
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(5f, box.Value);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_kills()
    {
        var (tweens, box, tween) = LinearTween();
        int completes = 0, kills = 0;
        tween.OnComplete(() => completes++).OnKill(() => kills++);
        tweens.Update(0.25f, 0.25f);

        tween.Complete();
        // The second call finds a tween that is already dead and must not raise either callback
        // again, hence one count of each below.
        tween.Complete();

        Assert.Equal(10f, box.Value);
        Assert.Equal((1, 1), (completes, kills));
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Complete_before_the_first_update_reads_the_start_then_ends()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(2f);
        var tween = tweens.To(box.Get, box.Set, 3f, 1f).SetRelative().SetDelay(5f);

        // No update has read the start yet, so Complete has to read 2 itself, add the relative 3
        // and skip the five-second delay.
        tween.Complete();

        Assert.Equal(5f, box.Value);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 2.5f, 0)]
    public void Kill_leaves_the_value_or_completes_it(bool complete, float expected, int expectedCompletes)
    {
        var (tweens, box, tween) = LinearTween();
        int completes = 0, kills = 0;
        tween.OnComplete(() => completes++).OnKill(() => kills++);
        tweens.Update(0.25f, 0.25f);

        tween.Kill(complete);
        // This further update shows that a killed tween no longer moves the value and that OnKill
        // is not raised twice.
        tweens.Update(0.25f, 0.25f);

        Assert.Equal(expected, box.Value);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Goto_moves_and_pauses_there_unless_asked_to_play()
    {
        var (tweens, box, tween) = LinearTween(2f);

        // 0.5 s of a 2 s tween is a quarter of the way, 2.5. The update that follows must not
        // change it, because Goto leaves the tween paused by default.
        tween.Goto(0.5f);
        tweens.Update(0.5f, 0.5f);
        Assert.Equal(2.5f, box.Value);
        Assert.Equal(0.5f, tween.elapsed);

        // From 1 s the tween plays on for 0.5 s, so it stands at 1.5 of 2 s, which is 7.5.
        tween.Goto(1f, andPlay: true);
        tweens.Update(0.5f, 0.5f);
        Assert.Equal(7.5f, box.Value);
    }

    [Fact]
    public void Goto_backward_across_yoyo_loops()
    {
        var (tweens, box, tween) = LinearTween();
        tween.SetLoops(3, LoopType.Yoyo);

        // 2.25 s lies a quarter into the third loop, which runs forward, giving 2.5. 1.25 s lies a
        // quarter into the second, which runs backward, giving 7.5 with one loop completed.
        tween.Goto(2.25f);
        Assert.Equal(2.5f, box.Value);
        tween.Goto(1.25f);
        Assert.Equal(7.5f, box.Value);
        Assert.Equal(1, tween.completedLoops);
    }

    [Fact]
    public void A_tween_without_auto_kill_survives_completion_and_restarts()
    {
        var (tweens, box, tween) = LinearTween();
        int completes = 0;
        tween.SetAutoKill(false).OnComplete(() => completes++);
        tweens.Frames(5, 0.25f);
        Assert.True(tween.isActive);
        Assert.True(tween.isComplete);
        Assert.False(tween.isPlaying);

        // Restart puts the start value back without waiting for an update; the four quarter steps
        // after it then bring the second completion.
        tween.Restart();
        Assert.Equal(0f, box.Value);
        tweens.Frames(2, 0.25f);
        Assert.Equal(5f, box.Value);
        tweens.Frames(2, 0.25f);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Restart_keeps_the_first_start_value()
    {
        var tweens = new TweenManager();
        var box = new Box<float>(1f);
        var tween = tweens.To(box.Get, box.Set, 3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // The first step uses up the delay and the second covers half of the way from 1 to 3,
        // giving 2.
        tweens.Frames(2, 0.5f);
        Assert.Equal(2f, box.Value);

        // This stray value must not become the new start: Restart goes back to the 1 read on the
        // first run, and the delay runs again as well.
        box.Set(100f);
        tween.Restart();

        Assert.Equal(1f, box.Value);
        tweens.Frames(2, 0.5f);
        Assert.Equal(2f, box.Value);
    }

    [Fact]
    public void Time_scale_and_unscaled_time()
    {
        var tweens = new TweenManager();
        Box<float> scaled = new(0f), unscaled = new(0f), slow = new(0f);
        tweens.To(scaled.Get, scaled.Set, 1f, 1f).SetEase(Ease.Linear);
        tweens.To(unscaled.Get, unscaled.Set, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        tweens.To(slow.Get, slow.Set, 1f, 1f).SetEase(Ease.Linear).timeScale = 0.5f;

        // The first argument is scaled time and the second unscaled. Over both updates the scaled
        // tween gets 0.5 s, the unscaled one 1 s, and the one at half time scale 0.25 s.
        tweens.Update(0f, 0.5f); // the game is paused: scaled time stands still
        tweens.Update(0.5f, 0.5f);

        Assert.Equal((0.5f, 1f, 0.25f), (scaled.Value, unscaled.Value, slow.Value));
    }

    [Fact]
    public void Restart_from_its_own_completion_plays_again()
    {
        var (tweens, box, tween) = LinearTween();
        int completes = 0;
        tween.SetAutoKill(false).OnComplete(() =>
        {
            // Restarting inside the completion callback must win over the tween's own finishing
            // step, so after four frames the box is back at 0 and playing. The limit of three
            // completions lets the last run come to rest at 10.
            if (++completes < 3) tween.Restart();
        });

        tweens.Frames(4, 0.25f);
        Assert.Equal(0f, box.Value);
        Assert.True(tween.isPlaying);
        tweens.Frames(8, 0.25f);

        Assert.Equal(3, completes);
        Assert.Equal(10f, box.Value);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void Restarted_sequence_fires_its_first_callback_again()
    {
        var tweens = new TweenManager();
        int calls = 0;
        var sequence = tweens.Sequence().AppendCallback(() => calls++).AppendInterval(0.5f).SetAutoKill(false);
        tweens.Frames(3, 0.25f);

        // The callback sits at time zero of the sequence, so it is due again on the first update
        // after the restart.
        sequence.Restart();
        tweens.Update(0.25f, 0.25f);

        Assert.Equal(2, calls);
    }
}
