using System.Threading.Tasks.Sources;

namespace Engine.Tweening;

/// <summary>
/// The value task a tween's <see cref="Tween.WhenComplete"/> hands out, made once per tween and used again for
/// each await: a kept tween started over for every move is awaited without allocating. One await at a time.
/// </summary>
internal sealed class TweenCompletion : IValueTaskSource
{
    private readonly Tween _tween;
    private ManualResetValueTaskSourceCore<bool> _core;
    private CancellationTokenRegistration _registration;
    private bool _pending;

    public TweenCompletion(Tween tween) => _tween = tween;

    public ValueTask Begin(CancellationToken cancellationToken)
    {
        if (_pending) throw new InvalidOperationException("A tween's WhenComplete is awaited once at a time; use AwaitCompletion for more.");
        _core.Reset();
        _pending = true;
        if (cancellationToken.CanBeCanceled)
            _registration = cancellationToken.UnsafeRegister(static (state, token) => ((TweenCompletion)state!)._tween.CancelBy(token), this);
        return new ValueTask(this, _core.Version);
    }

    public void Succeed()
    {
        if (!End()) return;
        _core.SetResult(true);
    }

    public void Cancel(CancellationToken token)
    {
        if (!End()) return;
        _core.SetException(new OperationCanceledException(token));
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    // The awaiting code resumes inside the update that completed the tween, as with AwaitCompletion's task.
    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, ValueTaskSourceOnCompletedFlags.None);

    public void GetResult(short token) => _core.GetResult(token);

    private bool End()
    {
        if (!_pending) return false;
        _pending = false;
        var registration = _registration;
        _registration = default;
        registration.Dispose();
        return true;
    }
}
