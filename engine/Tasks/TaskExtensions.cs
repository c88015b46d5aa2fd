using System.Runtime.ExceptionServices;
using Engine.Core;

namespace Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>
    /// Starts without awaiting: cancellation is swallowed, any other error is logged. A broken content file is not
    /// logged: it is raised again in the frame loop, which hands it to whoever runs the frames.
    /// </summary>
    public static void Forget(this Task task, Log? log)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            if (task.IsFaulted && task.Exception is { } ex && ex.InnerException is not OperationCanceledException)
            {
                ContentException.ThrowIfIn(ex);
                log?.Exception(ex.InnerException ?? ex);
            }
            return;
        }
        ForgottenTask.Observe(task, log, SynchronizationContext.Current as FrameSynchronizationContext);
    }

    /// <summary>
    /// <see cref="Forget(Task, Log?)"/> for a value task: its result is taken once it ends, so a pooled asynchronous
    /// method's state goes back to its pool.
    /// </summary>
    public static void Forget(this ValueTask task, Log? log)
    {
        if (task.IsCompleted)
        {
            try
            {
                task.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                ContentException.ThrowIfIn(e);
                log?.Exception(e);
            }
            return;
        }
        ForgottenTask.Observe(task, log, SynchronizationContext.Current as FrameSynchronizationContext);
    }

    /// <summary>How a forgotten task that ended later reports its error.</summary>
    internal static void Report(Exception exception, Log? log, FrameSynchronizationContext? frameLoop)
    {
        if (exception is OperationCanceledException) return;
        if (ContentException.In(exception) is { } content && frameLoop is not null)
        {
            frameLoop.Post(static state => ((ExceptionDispatchInfo)state!).Throw(), ExceptionDispatchInfo.Capture(content));
            return;
        }
        log?.Exception(exception);
    }
}
