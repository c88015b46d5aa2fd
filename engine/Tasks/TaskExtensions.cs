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
        if (task.IsCompleted)
        {
            if (task.IsFaulted && task.Exception is { } ex && ex.InnerException is not OperationCanceledException)
            {
                ContentException.ThrowIfIn(ex);
                log?.Exception(ex.InnerException ?? ex);
            }
            return;
        }
        Observe(task, log, SynchronizationContext.Current as FrameSynchronizationContext);
    }

    private static async void Observe(Task task, Log? log, FrameSynchronizationContext? frameLoop)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            if (ContentException.In(e) is { } content && frameLoop is not null)
            {
                frameLoop.Post(static state => ((ExceptionDispatchInfo)state!).Throw(), ExceptionDispatchInfo.Capture(content));
                return;
            }
            log?.Exception(e);
        }
    }
}
