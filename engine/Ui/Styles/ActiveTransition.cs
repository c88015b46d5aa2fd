namespace Engine.Ui;

/// <summary>One property moving from the value it showed to its new value.</summary>
internal sealed class ActiveTransition
{
    public StyleProperty property;
    public StyleValue from, to;
    public float duration, delay;
    public EasingMode easing;

    /// <summary>Seconds since the transition started, summed from the frame steps (so halfway is exactly halfway).</summary>
    public double elapsed;

    /// <summary>The value at the current elapsed time; true when the transition has ended.</summary>
    public bool Evaluate(out StyleValue value)
    {
        double t = (elapsed - delay) / duration;
        if (t <= 0) { value = from; return false; }
        if (t >= 1) { value = to; return true; }
        float k = TransitionEasing.Evaluate(easing, (float)t);
        value = to;
        value.v = from.v + (to.v - from.v) * k;
        return false;
    }
}
