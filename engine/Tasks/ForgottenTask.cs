using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Watches a task nobody awaits until it ends, then takes its result and reports its error. Watchers are pooled
/// and each keeps its one continuation delegate, so forgetting a task allocates nothing once the pool is warm
/// (an awaiting method per task allocated its state each time); taking the result also hands a pooled
/// asynchronous method's state back to its pool.
/// </summary>
internal sealed class ForgottenTask
{
    // One pool per thread: runtimes side by side (tests, the solver's workers) would otherwise take each other's
    // watchers, and a warm thread would still allocate.
    [ThreadStatic] private static Stack<ForgottenTask>? _pool;

    private readonly Action _ended;
    private ValueTask _task;
    private Log? _log;
    private FrameSynchronizationContext? _frameLoop;

    private ForgottenTask() => _ended = Ended;

    /// <summary>
    /// A task resumes its watcher through the frame loop's context, as an awaiting method: a task does not run a
    /// continuation without one inline under a context of its own, it sends it to the thread pool.
    /// </summary>
    public static void Observe(Task task, Log? log, FrameSynchronizationContext? frameLoop) =>
        task.GetAwaiter().UnsafeOnCompleted(Rent(new ValueTask(task), log, frameLoop)._ended);

    /// <summary>
    /// A value task resumes its watcher without a context: one captured by a pooled method's state would post the
    /// watcher to the next frame. It runs where the task ends; an error found off the main thread is handed to the
    /// frame loop the way an awaiting method's continuation would have been.
    /// </summary>
    public static void Observe(ValueTask task, Log? log, FrameSynchronizationContext? frameLoop) =>
        task.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(Rent(task, log, frameLoop)._ended);

    private static ForgottenTask Rent(ValueTask task, Log? log, FrameSynchronizationContext? frameLoop)
    {
        if (_pool is null || !_pool.TryPop(out var watcher)) watcher = new ForgottenTask();
        watcher._task = task;
        watcher._log = log;
        watcher._frameLoop = frameLoop;
        return watcher;
    }

    private void Ended()
    {
        var task = _task;
        var log = _log;
        var frameLoop = _frameLoop;
        _task = default;
        _log = null;
        _frameLoop = null;
        Exception? error = null;
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            error = e;
        }
        (_pool ??= new Stack<ForgottenTask>()).Push(this);
        if (error is not null) Report(error, log, frameLoop);
    }

    // apart from Ended: a closure there would be made on every call, error or not
    private static void Report(Exception error, Log? log, FrameSynchronizationContext? frameLoop)
    {
        if (frameLoop is not null && SynchronizationContext.Current != frameLoop && error is not OperationCanceledException)
            frameLoop.Post(static state => ((Action)state!)(), (Action)(() => TaskExtensions.Report(error, log, frameLoop)));
        else TaskExtensions.Report(error, log, frameLoop);
    }
}
