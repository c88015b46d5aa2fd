namespace Engine.Tweening;

/// <summary>One entry of a sequence's time line: a nested tween or a callback, at a time in seconds.</summary>
internal sealed class SequenceItem
{
    public SequenceItem(double time, int order, Tween? tween, Action? callback)
    {
        Time = time;
        Order = order;
        Tween = tween;
        Callback = callback;
        Span = tween is null ? 0d : tween._delay + tween.FullSpan;
    }

    public double Time { get; set; }

    /// <summary>Insertion rank, so items at the same time keep the order in which they were added.</summary>
    public int Order { get; }

    public Tween? Tween { get; }

    public Action? Callback { get; }

    /// <summary>Length of the nested tween, its delay included.</summary>
    public double Span { get; }

    public double End => Time + Span;
}
