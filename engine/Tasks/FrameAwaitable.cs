using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>Awaitable that resumes its continuation from the frame loop (next frame, next physics step, a delay).</summary>
public readonly struct FrameAwaitable : ICriticalNotifyCompletion
{
    private readonly FrameTasks? _tasks;
    private readonly FrameTasks.WaitKind _kind;
    private readonly double _due;
    private readonly CancellationToken _token;

    internal FrameAwaitable(FrameTasks tasks, FrameTasks.WaitKind kind, double due, CancellationToken token)
    {
        _tasks = tasks;
        _kind = kind;
        _due = due;
        _token = token;
    }

    public FrameAwaitable GetAwaiter() => this;

    /// <summary>Already cancelled: resume at once and throw.</summary>
#pragma warning disable IDE1006 // the compiler's awaiter pattern names it
    public bool IsCompleted => _tasks is null || _token.IsCancellationRequested;

#pragma warning restore IDE1006

    public void GetResult() => _token.ThrowIfCancellationRequested();

    public void OnCompleted(Action continuation) => _tasks!.Enqueue(_kind, _due, _token, continuation);

    public void UnsafeOnCompleted(Action continuation) => _tasks!.Enqueue(_kind, _due, _token, continuation);
}
