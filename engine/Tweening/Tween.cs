using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// One animation run by a <see cref="TweenManager"/>: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Tweens are made by the manager, configured through the fluent options of <see cref="TweenOptions"/> and played
/// from the next manager update on. A tween lives until it completes (unless auto-kill is off) or is killed; after
/// that every control is a no-op, so keeping a reference to a dead tween is harmless.
/// </summary>
/// <remarks>
/// Time line: the delay, then <see cref="loops"/> loops of <see cref="duration"/> seconds each. The start value is
/// read when the delay is over, not at creation. A tween inside a sequence is driven by the sequence: its own
/// controls, pause state and update settings are ignored (the manager warns).
/// </remarks>
public abstract class Tween
{
    internal readonly TweenManager _manager;
    internal Sequence? _parent;

    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal float _easeOvershoot = float.NaN;
    internal float _easePeriod = float.NaN;
    internal Func<float, float>? _customEase;
    internal object? _target;
    internal UpdateType _updateType;
    internal bool _ignoreTimeScale;
    internal bool _autoKill = true;
    internal Action? _onStart;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;
    internal Action? _onKill;

    // position on the time line, delay included; double so that long runs of float steps do not drift
    internal double _position;
    internal bool _started;
    internal bool _killed;
    internal bool _playing = true;
    private int _cycle;
    private bool _complete;
    private bool _succeeded;
    private int _renderVersion;
    private TaskCompletionSource? _completion;
    private List<CancellationTokenRegistration>? _registrations;
    private TweenCompletion? _whenComplete;
    private CancellationToken _cancelledBy;
    private bool _running;
    private Operation _runningOperation;
    private double _runningArgument;
    private Operation _pendingOperation;
    private double _pendingArgument;
    private bool _pendingAndPlay;
    // the manager's update pass this tween sits out: one armed again inside an update waits for the next, as a new one would
    internal int _heldInPass = -1;

    private protected Tween(TweenManager manager, float duration, Ease ease)
    {
        _manager = manager;
        _duration = duration;
        _ease = ease;
    }

    /// <summary>The object this tween animates, used by the manager's queries by target; null when none was set.</summary>
    public object? target => _target;

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float delay => _delay;

    /// <summary>Length of one loop in seconds.</summary>
    public float duration => _duration;

    /// <summary>Number of loops; -1 for endless.</summary>
    public int loops => _loops;

    /// <summary>How loops after the first play.</summary>
    public LoopType loopType => _loopType;

    /// <summary>The standard easing in use (ignored while a custom one is set).</summary>
    public Ease ease => _ease;

    /// <summary>Which manager update advances this tween.</summary>
    public UpdateType updateType => _updateType;

    /// <summary>Whether frame updates advance it with the unscaled step.</summary>
    public bool ignoreTimeScale => _ignoreTimeScale;

    /// <summary>Multiplier of the time step this tween receives (1 by default).</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Length of all loops (delay excluded); infinity for endless loops.</summary>
    public float fullDuration => _loops < 0 ? float.PositiveInfinity : _loops * _duration;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float elapsed => (float)Math.Max(0d, _position - _delay);

    /// <summary>Number of loops played to their end.</summary>
    public int completedLoops => _complete ? Math.Max(_loops, 1) : _cycle;

    /// <summary>False once the tween was killed (which happens at completion unless auto-kill is off).</summary>
    public bool isActive => !_killed;

    /// <summary>True while the tween is alive, not paused and not complete.</summary>
    public bool isPlaying => !_killed && !_complete && (_parent is null ? _playing : _parent.isPlaying);

    /// <summary>True once the tween reached its end (kept by tweens with auto-kill off until restarted or moved back).</summary>
    public bool isComplete => _complete;

    /// <summary>True when the tween belongs to a sequence.</summary>
    public bool isNested => _parent is not null;

    /// <summary>
    /// A task that ends when the tween completes. Completion resumes the awaiting code synchronously, inside the
    /// manager update (or the <see cref="Complete"/> call) that completed it, when the awaiter runs on the manager's
    /// thread. The task is cancelled, so awaiting it throws <see cref="OperationCanceledException"/>, when the tween
    /// is killed before completing: by <see cref="Kill"/>, a kill by target, a faulting callback, a destroyed target,
    /// or by <paramref name="cancellationToken"/>, whose cancellation kills the tween where it stands. Endless loops
    /// never complete, so only a kill ends their await. A tween that already completed gives a finished task.
    /// </summary>
    public Task AwaitCompletion(CancellationToken cancellationToken = default)
    {
        if (EndsAtOnce(cancellationToken, out var cancelledBy)) return cancelledBy.IsCancellationRequested ? Task.FromCanceled(cancelledBy) : Task.CompletedTask;
        // continuations run inline: a completion resumes the awaiter inside the update that completed the tween
        _completion ??= new TaskCompletionSource();
        if (cancellationToken.CanBeCanceled)
        {
            (_registrations ??= new List<CancellationTokenRegistration>())
                .Add(cancellationToken.Register(static (state, token) => ((Tween)state!).CancelBy(token), this));
        }
        return _completion.Task;
    }

    /// <summary>
    /// <see cref="AwaitCompletion"/> as a value task that allocates nothing once the tween has been awaited so
    /// before: for a kept tween started over and awaited at each use. One await at a time: a second before the
    /// first ends throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public ValueTask WhenComplete(CancellationToken cancellationToken = default)
    {
        if (EndsAtOnce(cancellationToken, out var cancelledBy)) return cancelledBy.IsCancellationRequested ? ValueTask.FromCanceled(cancelledBy) : ValueTask.CompletedTask;
        return (_whenComplete ??= new TweenCompletion(this)).Begin(cancellationToken);
    }

    /// <summary>
    /// An await that ends as it begins: the tween completed (no token), is dead, or <paramref name="cancellationToken"/>
    /// is cancelled already, which kills it; <paramref name="cancelledBy"/> is then the cancelled token.
    /// </summary>
    private bool EndsAtOnce(CancellationToken cancellationToken, out CancellationToken cancelledBy)
    {
        cancelledBy = default;
        if (_succeeded) return true;
        if (_killed)
        {
            cancelledBy = _cancelledBy.IsCancellationRequested ? _cancelledBy : new CancellationToken(true);
            return true;
        }
        if (!cancellationToken.IsCancellationRequested) return false;
        _cancelledBy = cancelledBy = cancellationToken;
        KillRoot();
        return true;
    }

    /// <summary>Lets a tween be awaited directly: <c>await tween;</c> is <c>await tween.AwaitCompletion();</c>.</summary>
    public TaskAwaiter GetAwaiter() => AwaitCompletion().GetAwaiter();

    /// <summary>Sends the tween to its end, firing its completion; no effect on endless loops.</summary>
    public void Complete()
    {
        if (!CanControl(nameof(Complete)) || _loops < 0) return;
        Run(Operation.Complete, 0d, false);
    }

    /// <summary>Kills the tween, first sending it to its end when <paramref name="complete"/> is true (endless loops are just killed).</summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl(nameof(Kill))) return;
        if (complete && _loops >= 0 && !_complete) Run(Operation.CompleteAndKill, 0d, false);
        else KillCore();
    }

    /// <summary>
    /// Rewinds to the start (the start values read at the first start are kept) and plays again, with the delay
    /// unless <paramref name="includeDelay"/> is false. Works on a completed tween whose auto-kill is off.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl(nameof(Restart))) return;
        Run(Operation.Restart, includeDelay ? 0d : _delay, false);
    }

    /// <summary>
    /// Moves to <paramref name="time"/> seconds after the delay (over all loops), firing the callbacks on the way,
    /// and pauses there unless <paramref name="andPlay"/> is true. Reaching the end completes the tween.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!CanControl(nameof(Goto))) return;
        Run(Operation.Goto, _delay + Math.Max(0d, float.IsNaN(time) ? 0d : time), andPlay);
    }

    /// <summary>
    /// Arms a kept tween to play its time line again from the start, <paramref name="duration"/> seconds a loop:
    /// nothing is rendered now, and the start value is read anew when the delay ends (a restart keeps the first
    /// one). False, with nothing changed, for a dead or nested tween, or one asked from its own callback.
    /// </summary>
    private protected bool Rearm(float duration, string operation)
    {
        if (_killed || _parent is not null || _running)
        {
            if (!_killed) _manager.LogWarning(operation + " was called on a nested tween or from its own callback and is ignored.");
            return false;
        }
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            _manager.LogWarning(operation + " was given a duration that is negative or not finite; 0 is used.");
            duration = 0f;
        }
        _duration = duration;
        _position = 0d;
        _cycle = 0;
        _started = false;
        _complete = false;
        _succeeded = false;
        if (_completion is { Task.IsCompleted: true }) _completion = null;
        _playing = true;
        _renderVersion++;
        _heldInPass = _manager.currentPass;
        ResetRun();
        return true;
    }

    /// <summary>Complete and paused, as a kept tween after its run, with nothing rendered.</summary>
    internal void MarkIdle()
    {
        _complete = true;
        _succeeded = true;
        _playing = false;
    }

    internal double EndPosition => _delay + FullSpan;

    /// <summary>Length of all loops as a double; infinity for endless loops.</summary>
    internal double FullSpan => _loops < 0 ? double.PositiveInfinity : (double)_loops * _duration;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    internal void SetPlaying(bool playing, string operation)
    {
        if (!CanControl(operation)) return;
        _playing = playing;
    }

    /// <summary>One update step of a top-level tween.</summary>
    internal void Advance(float deltaTime) => Run(Operation.Step, _position + deltaTime, false);

    /// <summary>
    /// Renders the tween at <paramref name="position"/> on its time line, forward or backward, walking loop by loop
    /// so that loop callbacks and incremental offsets stay right. Silent renders (rewinds inside sequences) fire
    /// no callbacks. A callback that kills or moves this tween ends the render at once (the version check).
    /// </summary>
    internal void RenderTo(double position, bool silent)
    {
        int version = ++_renderVersion;
        double end = EndPosition;
        if (!(position > 0d)) position = 0d;
        if (position > end) position = end;
        _position = position;

        double active = position - _delay;
        if (active < 0d)
        {
            if (_started)
            {
                while (_cycle > 0)
                {
                    ApplyAt(_cycle, 0d, silent);
                    _cycle--;
                    BeginCycle(forward: false);
                }
                ApplyAt(0, 0d, silent);
            }
            _complete = false;
            return;
        }

        if (!_started)
        {
            _started = true;
            Startup();
            if (!silent)
            {
                _onStart?.Invoke();
                if (Interrupted(version)) return;
            }
        }

        Locate(active, out int cycle, out double local, out bool complete);
        while (_cycle < cycle)
        {
            ApplyAt(_cycle, _duration, silent);
            if (Interrupted(version)) return;
            if (!silent)
            {
                _onStepComplete?.Invoke();
                if (Interrupted(version)) return;
            }
            _cycle++;
            BeginCycle(forward: true);
        }
        while (_cycle > cycle)
        {
            ApplyAt(_cycle, 0d, silent);
            if (Interrupted(version)) return;
            _cycle--;
            BeginCycle(forward: false);
        }

        ApplyAt(_cycle, local, silent);
        if (Interrupted(version)) return;
        if (!silent)
        {
            _onUpdate?.Invoke();
            if (Interrupted(version)) return;
        }

        if (!complete)
        {
            _complete = false;
            return;
        }
        if (_complete) return;
        _complete = true;
        if (silent) return;
        _onStepComplete?.Invoke();
        if (Interrupted(version)) return;
        _onComplete?.Invoke();
        if (Interrupted(version)) return;
        Completed();
    }

    /// <summary>Marks the tween dead, kills what it contains, fires OnKill and ends its awaits.</summary>
    internal void KillCore()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        KillChildren();
        try
        {
            _onKill?.Invoke();
        }
        catch (Exception ex)
        {
            _manager.ReportError("A tween's OnKill callback threw", this, ex);
        }
        if (_complete)
        {
            Succeed();
        }
        else
        {
            DisposeRegistrations();
            _completion?.TrySetCanceled(_cancelledBy);
            _whenComplete?.Cancel(_cancelledBy);
        }
    }

    /// <summary>True when this tween or a tween inside it animates <paramref name="target"/>.</summary>
    internal virtual bool HasTarget(object target) => ReferenceEquals(_target, target);

    /// <summary>True when this tween or a tween inside it animates an object that the engine reports destroyed.</summary>
    internal virtual bool HasDestroyedTarget(Func<object, bool> isDestroyed) => _target is not null && isDestroyed(_target);

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at normalized progress <paramref name="t"/> (0..1, already mirrored by yoyo) of loop <paramref name="cycle"/>.</summary>
    private protected abstract void Apply(int cycle, double t, bool silent);

    /// <summary>A new loop begins (forward) or the previous loop is re-entered from its end (backward).</summary>
    private protected virtual void BeginCycle(bool forward)
    {
    }

    /// <summary>Restart clears per-run state here.</summary>
    private protected virtual void ResetRun()
    {
    }

    private protected virtual void KillChildren()
    {
    }

    private protected float EvaluateEase(float t) =>
        _customEase is not null ? _customEase(t) : Easing.Evaluate(_ease, t, _easeOvershoot, _easePeriod);

    private protected bool Interrupted(int version) => _killed || version != _renderVersion;

    private protected int RenderVersion => _renderVersion;

    /// <summary>
    /// Runs a control or an update step of a top-level tween. One asked for by the tween's own callbacks while it
    /// renders is held until that render unwinds (and ends it early, so the request takes effect as if at once);
    /// asking again for the very operation being run is dropped, so a callback that completes its own tween
    /// cannot recurse forever.
    /// </summary>
    private void Run(Operation operation, double argument, bool andPlay)
    {
        if (_running)
        {
            if (operation == _runningOperation && argument == _runningArgument) return;
            _pendingOperation = operation;
            _pendingArgument = argument;
            _pendingAndPlay = andPlay;
            _renderVersion++;
            return;
        }
        _running = true;
        try
        {
            while (true)
            {
                _runningOperation = operation;
                _runningArgument = argument;
                Execute(operation, argument, andPlay);
                if (_pendingOperation == Operation.None || _killed) break;
                operation = _pendingOperation;
                argument = _pendingArgument;
                andPlay = _pendingAndPlay;
                _pendingOperation = Operation.None;
            }
        }
        catch (Exception ex)
        {
            _manager.ReportFault(this, ex);
        }
        finally
        {
            _running = false;
            _runningOperation = Operation.None;
            _pendingOperation = Operation.None;
        }
    }

    private void Execute(Operation operation, double argument, bool andPlay)
    {
        switch (operation)
        {
            case Operation.Step:
                RenderTo(argument, silent: false);
                break;
            case Operation.Complete:
                RenderTo(EndPosition, silent: false);
                break;
            case Operation.CompleteAndKill:
                RenderTo(EndPosition, silent: false);
                KillCore();
                break;
            case Operation.Goto:
                _playing = andPlay;
                RenderTo(argument, silent: false);
                break;
            case Operation.Restart:
                if (_started) RenderTo(argument, silent: true);
                else _position = argument;
                _complete = false;
                if (_completion is { Task.IsCompleted: true }) _completion = null;
                _succeeded = false;
                _playing = true;
                ResetRun();
                break;
        }
    }

    private void ApplyAt(int cycle, double local, bool silent)
    {
        double t = _duration > 0f ? local / _duration : 1d;
        if (t > 1d) t = 1d;
        if (_loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1d - t;
        Apply(cycle, t, silent);
    }

    private void Locate(double active, out int cycle, out double local, out bool complete)
    {
        int lastCycle = _loops < 0 ? int.MaxValue - 1 : _loops - 1;
        if (!(_duration > 0f))
        {
            cycle = _loops < 0 ? 0 : lastCycle;
            local = 0d;
            complete = true;
            return;
        }
        if (_loops >= 0 && active >= (double)_loops * _duration)
        {
            cycle = lastCycle;
            local = _duration;
            complete = true;
            return;
        }
        double c = Math.Floor(active / _duration);
        if (c > lastCycle) c = lastCycle;
        cycle = (int)c;
        local = Math.Clamp(active - c * _duration, 0d, _duration);
        complete = false;
    }

    private void Completed()
    {
        if (_parent is not null)
        {
            Succeed();
            return;
        }
        _playing = false;
        if (_autoKill) KillCore();
        else Succeed();
    }

    private void Succeed()
    {
        _succeeded = true;
        DisposeRegistrations();
        _completion?.TrySetResult();
        _whenComplete?.Succeed();
    }

    private void DisposeRegistrations()
    {
        if (_registrations is null) return;
        foreach (var registration in _registrations) registration.Dispose();
        _registrations = null;
    }

    internal void CancelBy(CancellationToken token)
    {
        if (_killed || _succeeded) return;
        _cancelledBy = token;
        KillRoot();
    }

    /// <summary>A cancelled await stops what actually runs: the tween, or the sequence that holds it.</summary>
    private void KillRoot() => Root.KillCore();

    private enum Operation
    {
        None,
        Step,
        Complete,
        CompleteAndKill,
        Goto,
        Restart,
    }

    private bool CanControl(string operation)
    {
        if (_killed) return false;
        if (_parent is null) return true;
        _manager.LogWarning(operation + " was called on a tween inside a sequence and is ignored: control the sequence instead.");
        return false;
    }
}
