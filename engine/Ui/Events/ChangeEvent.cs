/*
 * Carries a control's old and new value in a pooled event; Reset clears both, so an instance
 * waiting in the pool keeps no reference to them.
 */
namespace Engine.Ui;

/// <summary>A control's value changed (a slider's value, for one).</summary>
public sealed class ChangeEvent<T> : PooledEvent<ChangeEvent<T>>
{
    public T? previousValue { get; private set; }
    public T? newValue { get; private set; }

    public static ChangeEvent<T> GetPooled(T previousValue, T newValue)
    {
        var evt = GetPooled();
        evt.previousValue = previousValue;
        evt.newValue = newValue;
        return evt;
    }

    protected override void Reset()
    {
        base.Reset();
        previousValue = default;
        newValue = default;
    }
}
