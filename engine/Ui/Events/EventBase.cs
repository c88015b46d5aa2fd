namespace Engine.Ui;

/// <summary>
/// An event sent through the element tree: down from the root (trickle-down), at the target, then back up
/// (bubble-up) for the kinds that bubble. Dispose returns a pooled event to its pool.
/// </summary>
public abstract class EventBase : IDisposable
{
    public VisualElement? target { get; internal set; }
    public VisualElement? currentTarget { get; internal set; }
    public PropagationPhase propagationPhase { get; internal set; }
    public bool isPropagationStopped { get; private set; }
    public bool isImmediatePropagationStopped { get; private set; }

    /// <summary>False for kinds that only the target sees (enter, leave, style resolution).</summary>
    protected internal virtual bool bubbles => true;
    protected internal virtual bool tricklesDown => true;

    public void StopPropagation() => isPropagationStopped = true;

    public void StopImmediatePropagation()
    {
        isPropagationStopped = true;
        isImmediatePropagationStopped = true;
    }

    /// <summary>Clears the dispatch state so the instance can be sent again.</summary>
    protected virtual void Reset()
    {
        target = null;
        currentTarget = null;
        propagationPhase = PropagationPhase.None;
        isPropagationStopped = false;
        isImmediatePropagationStopped = false;
    }

    internal void PrepareForDispatch()
    {
        isPropagationStopped = false;
        isImmediatePropagationStopped = false;
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
