/*
 * Checks the manager calls that pick tweens by their target object: Kill, Complete, Pause, Play
 * and IsTweening, together with KillAll. The helpers build linear tweens on the fields of a node
 * and name that node as the target, so one node can have several tweens at once. The calls return
 * how many tweens they affected, and the tests compare that count with the values the nodes reach.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TargetTests
{
    private sealed class Node
    {
        public float X;
        public float Y;
    }

    /// <summary>
    /// The getter and setter only capture the node; SetTarget is what lets the manager find the
    /// tween by it.
    /// </summary>
    private static Tweener<float> MoveX(TweenManager tweens, Node node, float end, float duration = 1f) =>
        tweens.To(() => node.X, v => node.X = v, end, duration).SetEase(Ease.Linear).SetTarget(node);

    private static Tweener<float> MoveY(TweenManager tweens, Node node, float end, float duration = 1f) =>
        tweens.To(() => node.Y, v => node.Y = v, end, duration).SetEase(Ease.Linear).SetTarget(node);

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 2)]
    public void Kill_by_target_stops_only_that_target(bool complete, float expectedX, int expectedCompletes)
    {
        var tweens = new TweenManager();
        Node a = new(), b = new();
        int completes = 0;
        MoveX(tweens, a, 10f).OnComplete(() => completes++);
        MoveY(tweens, a, 10f).OnComplete(() => completes++);
        MoveX(tweens, b, 10f);
        tweens.Update(0.25f, 0.25f);

        int killed = tweens.Kill(a, complete);
        tweens.Update(0.25f, 0.25f);

        // Both tweens of a stand at 2.5 after 0.25 s. A plain kill leaves them there with no
        // completion, while complete moves them to 10 and runs both callbacks. The tween of b goes
        // on to 5 either way.
        Assert.Equal(2, killed);
        Assert.Equal(expectedX, a.X);
        Assert.Equal(expectedX, a.Y);
        Assert.Equal(expectedCompletes, completes);
        Assert.False(tweens.IsTweening(a));
        Assert.True(tweens.IsTweening(b));
        Assert.Equal(5f, b.X);
    }

    [Fact]
    public void Kill_by_target_with_nothing_running_returns_zero()
    {
        var tweens = new TweenManager();
        Assert.Equal(0, tweens.Kill(new Node()));
    }

    [Fact]
    public void Kill_by_target_reaches_a_sequence_that_animates_it()
    {
        var tweens = new TweenManager();
        var label = new Node();
        // The sequence has no target of its own, so it is found through its child. The count is 1
        // because the sequence and its child are killed as one.
        var sequence = tweens.Sequence().Append(MoveX(tweens, label, 1.4f, 0.3f));
        tweens.Update(0.1f, 0.1f);

        Assert.True(tweens.IsTweening(label));
        Assert.Equal(1, tweens.Kill(label));
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void Pause_and_play_by_target()
    {
        var tweens = new TweenManager();
        Node body = new(), other = new();
        MoveX(tweens, body, 10f);
        MoveY(tweens, body, 10f);
        MoveX(tweens, other, 10f);
        tweens.Update(0.25f, 0.25f);

        Assert.Equal(2, tweens.Pause(body));
        // Already paused tweens are not counted again, so the result is the number whose state
        // changed.
        Assert.Equal(0, tweens.Pause(body));
        tweens.Frames(2, 0.25f);
        Assert.Equal((2.5f, 2.5f, 7.5f), (body.X, body.Y, other.X));
        Assert.True(tweens.IsTweening(body));
        // A paused tween still counts as tweening unless only playing ones are asked for.
        Assert.False(tweens.IsTweening(body, playingOnly: true));

        Assert.Equal(2, tweens.Play(body));
        tweens.Update(0.25f, 0.25f);
        // The 0.5 s spent paused is not caught up: both values go on from 2.5 to 5.
        Assert.Equal((5f, 5f), (body.X, body.Y));
    }

    [Fact]
    public void Complete_by_target_and_kill_all()
    {
        var tweens = new TweenManager();
        Node a = new(), b = new();
        MoveX(tweens, a, 4f);
        MoveX(tweens, b, 4f);
        // An endless loop has no end to reach, but KillAll must remove it like the others. Its
        // count of 2 covers b alone, since completing a has already ended that tween.
        MoveY(tweens, b, 4f).SetLoops(-1);

        Assert.Equal(1, tweens.Complete(a));
        Assert.Equal(4f, a.X);
        Assert.False(tweens.IsTweening(a));

        Assert.Equal(2, tweens.KillAll());
        Assert.Equal(0, tweens.activeCount);
        Assert.False(tweens.IsTweening(b));
    }

    [Fact]
    public void Tweening_stops_counting_once_complete()
    {
        var tweens = new TweenManager();
        var node = new Node();
        MoveX(tweens, node, 1f, 0.5f);

        tweens.Update(0.25f, 0.25f);
        Assert.True(tweens.IsTweening(node));
        tweens.Update(0.25f, 0.25f);
        Assert.False(tweens.IsTweening(node));
    }
}
