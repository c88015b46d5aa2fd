namespace Engine.Tasks;

/// <summary>
/// Keeps every continuation on the main thread: work posted from elsewhere (a thread-pool timer, a file watcher)
/// runs in the next frame-tasks phase.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback callback, object? state)> _posted = new();
    private readonly object _gate = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _posted.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) d(state);
        else throw new InvalidOperationException("Send from another thread is not supported; use Post.");
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void RunPosted()
    {
        int count;
        lock (_gate) count = _posted.Count;
        for (int i = 0; i < count; i++)
        {
            (SendOrPostCallback callback, object? state) item;
            lock (_gate) item = _posted.Dequeue();
            item.callback(item.state);
        }
    }
}
