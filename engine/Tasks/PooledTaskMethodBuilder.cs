using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Engine.Tasks;

/// <summary>
/// Builds an asynchronous method returning <see cref="ValueTask"/> whose state lives in a pooled box: put
/// <c>[AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]</c> on a method that runs once per event of play (a
/// block's step, a pass of the replay), so that it allocates nothing once the pool holds as many boxes as run at
/// once. The box goes back to its pool when the method's result is taken, so the value task must be awaited or
/// forgotten (<see cref="TaskExtensions.Forget(ValueTask, Core.Log?)"/>) exactly once.
/// </summary>
/// <remarks>
/// Awaiting such a method resumes the awaiting code inline, where the method ends (the frame loop's thread, in the
/// same phase), as awaiting a task on the frame loop's thread does. The runtime's own pooling builder posts that
/// continuation to the captured context instead, which moved it to the next frame. The execution context is not
/// carried across awaits: the game keeps nothing in it.
/// </remarks>
public struct PooledTaskMethodBuilder
{
    private PooledTaskBox? _box;
    private ExceptionDispatchInfo? _error;

    public static PooledTaskMethodBuilder Create() => default;

#pragma warning disable IDE1006 // the compiler's builder pattern names it
    public readonly ValueTask Task
    {
        get
        {
            if (_box is not null) return new ValueTask(_box, _box.version);
            return _error is null ? default : ValueTask.FromException(_error.SourceException);
        }
    }
#pragma warning restore IDE1006

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        // as the runtime's builders do: what the method's synchronous part sets on the thread does not leak out
        var context = SynchronizationContext.Current;
        try
        {
            stateMachine.MoveNext();
        }
        finally
        {
            if (SynchronizationContext.Current != context) SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult()
    {
        if (_box is null) return;
        _box.SetResult();
    }

    public void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_box is null) _error = ExceptionDispatchInfo.Capture(exception);
        else _box.SetException(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(Box(ref stateMachine).moveNext);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(Box(ref stateMachine).moveNext);

    private PooledTaskBox Box<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_box is not null) return _box;
        var box = PooledTaskBox<TStateMachine>.Rent();
        // set before the copy: the boxed state machine's builder must know its box
        _box = box;
        box.stateMachine = stateMachine;
        return box;
    }
}

/// <summary>The pooled state of one running <see cref="PooledTaskMethodBuilder"/> method, and its value task's source.</summary>
internal abstract class PooledTaskBox : IValueTaskSource
{
    private ManualResetValueTaskSourceCore<bool> _core;

    internal Action moveNext = null!;

    internal short version => _core.Version;

    internal void SetResult() => _core.SetResult(true);

    internal void SetException(Exception exception) => _core.SetException(exception);

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    // The awaiting code runs where the method ends: no context is captured, nothing is posted.
    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, ValueTaskSourceOnCompletedFlags.None);

    public void GetResult(short token)
    {
        // A second await, or a result asked for before the end, must not hand the box back: it would be in the pool
        // twice, or while its method still runs, and two later calls would share it.
        if (token != _core.Version) throw new InvalidOperationException("A pooled value task was awaited more than once.");
        if (_core.GetStatus(token) == ValueTaskSourceStatus.Pending) throw new InvalidOperationException("A pooled value task's result was asked for before it ended.");
        try
        {
            _core.GetResult(token);
        }
        finally
        {
            _core.Reset();
            Return();
        }
    }

    private protected abstract void Return();
}

internal sealed class PooledTaskBox<TStateMachine> : PooledTaskBox
    where TStateMachine : IAsyncStateMachine
{
    // One pool per thread, as the forgotten tasks' watchers: runtimes side by side must not take each other's boxes.
    [ThreadStatic] private static Stack<PooledTaskBox<TStateMachine>>? _pool;

    internal TStateMachine? stateMachine;

    private PooledTaskBox() => moveNext = MoveNext;

    internal static PooledTaskBox<TStateMachine> Rent()
    {
        return _pool is not null && _pool.TryPop(out var box) ? box : new PooledTaskBox<TStateMachine>();
    }

    private void MoveNext() => stateMachine!.MoveNext();

    private protected override void Return()
    {
        stateMachine = default;
        (_pool ??= new Stack<PooledTaskBox<TStateMachine>>()).Push(this);
    }
}
