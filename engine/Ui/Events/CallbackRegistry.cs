/*
 * Keeps callbacks in registration order and runs those whose event type is exactly the runtime
 * type of the sent event. Invoke walks the list through InvokeRange, once or twice depending on
 * the phase. _dispatching counts nested Invoke calls, and Unregister reads it to choose between
 * removing an entry at once and marking it. Indexes therefore stay valid until the outermost
 * Invoke ends and sweeps out the marked entries.
 */
namespace Engine.Ui;

/// <summary>The callbacks of one element. Removal during a dispatch only marks the entry; it is dropped afterwards.</summary>
internal sealed class CallbackRegistry
{
    private abstract class Entry
    {
        public Type eventType = null!;
        public bool trickle;
        public bool removed;
        public abstract void Invoke(EventBase evt);
        public abstract bool Holds(Delegate callback);
    }

    private sealed class Entry<T> : Entry where T : EventBase
    {
        public EventCallback<T> callback = null!;
        public override void Invoke(EventBase evt) => callback((T)evt);
        /// <summary>
        /// Delegate equality compares target and method, so a new delegate over the same method
        /// matches. The cast throws for an unrelated callback type, so callers compare eventType
        /// first.
        /// </summary>
        public override bool Holds(Delegate callback) => this.callback == (EventCallback<T>)callback;
    }

    private readonly List<Entry> _entries = new();
    private int _dispatching;
    private bool _hasRemoved;

    /// <summary>
    /// Entries marked as removed still count until the sweep.
    /// </summary>
    public int count => _entries.Count;

    public void Register<T>(EventCallback<T> callback, bool trickle) where T : EventBase
    {
        foreach (var e in _entries)
            if (!e.removed && e.trickle == trickle && e.eventType == typeof(T) && e.Holds(callback)) return;
        _entries.Add(new Entry<T> { eventType = typeof(T), trickle = trickle, callback = callback });
    }

    public void Unregister<T>(EventCallback<T> callback, bool trickle) where T : EventBase
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.removed || e.trickle != trickle || e.eventType != typeof(T) || !e.Holds(callback)) continue;
            if (_dispatching > 0) { e.removed = true; _hasRemoved = true; }
            else _entries.RemoveAt(i);
            return;
        }
    }

    public bool Has(Type eventType)
    {
        foreach (var e in _entries) if (!e.removed && e.eventType == eventType) return true;
        return false;
    }

    public void Invoke(EventBase evt, PropagationPhase phase)
    {
        var type = evt.GetType();
        // Fixes the range before any callback runs: one registered during this dispatch lands at
        // or after n and waits for a later Invoke.
        int n = _entries.Count;
        _dispatching++;
        try
        {
            // at the target the trickle-down callbacks run first, then the others
            if (phase != PropagationPhase.BubbleUp) InvokeRange(evt, type, n, trickle: true);
            if (phase != PropagationPhase.TrickleDown && !evt.isImmediatePropagationStopped) InvokeRange(evt, type, n, trickle: false);
        }
        finally
        {
            if (--_dispatching == 0 && _hasRemoved)
            {
                _entries.RemoveAll(static e => e.removed);
                _hasRemoved = false;
            }
        }
    }

    private void InvokeRange(EventBase evt, Type type, int n, bool trickle)
    {
        for (int i = 0; i < n && i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.removed || e.trickle != trickle || e.eventType != type) continue;
            e.Invoke(evt);
            if (evt.isImmediatePropagationStopped) return;
        }
    }
}
