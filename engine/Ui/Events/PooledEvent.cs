namespace Engine.Ui;

/// <summary>Base of the concrete event kinds: a small pool per kind so steady input allocates nothing.</summary>
public abstract class PooledEvent<T> : EventBase where T : PooledEvent<T>, new()
{
    // events are sent on the thread that runs the UI; each thread keeps its own pool
    [ThreadStatic] private static Stack<T>? _pool;
    private bool _pooled;

    public static T GetPooled()
    {
        var pool = _pool ??= new Stack<T>();
        var evt = pool.Count > 0 ? pool.Pop() : new T();
        evt._pooled = false;
        evt.Reset();
        return evt;
    }

    public override void Dispose()
    {
        if (_pooled) return;
        _pooled = true;
        Reset();
        var pool = _pool ??= new Stack<T>();
        if (pool.Count < 16) pool.Push((T)this);
        base.Dispose();
    }
}
