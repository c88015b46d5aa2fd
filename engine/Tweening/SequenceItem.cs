namespace Engine.Tweening;

/// <summary>One entry of a sequence's time line: a nested tween or a callback, at a time in seconds.</summary>
internal sealed class SequenceItem
{
    public SequenceItem(double time, int order, Tween? tween, Action? callback)
    {
        this.time = time;
        this.order = order;
        this.tween = tween;
        this.callback = callback;
        span = tween is null ? 0d : tween._delay + tween.FullSpan;
    }

    public double time { get; set; }

    /// <summary>Insertion rank, so items at the same time keep the order in which they were added.</summary>
    public int order { get; }

    public Tween? tween { get; }

    public Action? callback { get; }

    /// <summary>Length of the nested tween, its delay included.</summary>
    public double span { get; }

    public double end => time + span;
}
