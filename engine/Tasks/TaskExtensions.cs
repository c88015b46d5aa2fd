using Engine.Application;
using Engine.Core;

namespace Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>Starts without awaiting: cancellation is swallowed, any other error is logged.</summary>
    public static void Forget(this Task task, Log? log)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted && task.Exception is { } ex && ex.InnerException is not OperationCanceledException)
                log?.Exception(ex.InnerException ?? ex);
            return;
        }
        Observe(task, log);
    }

    private static async void Observe(Task task, Log? log)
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
            log?.Exception(e);
        }
    }
}
