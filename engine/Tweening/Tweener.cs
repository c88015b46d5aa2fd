using Engine.Tweening.Plugins;

namespace Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> (float, Vector2, Vector3, Vector4, <see cref="Color"/>
/// or Quaternion), written through a setter at every update. Made by the <see cref="TweenManager"/> creation
/// methods: <c>To</c> (from the value at start to an end value), <c>BlendBy</c> (adds a change on top of whatever
/// else moves the value), <c>Punch</c> and <c>Shake</c> (leave and return to the value at start).
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly ITweenPlugin<T> _plugin;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenKind _kind;
    private T _argument;
    private T _start;
    private T _end;
    private T _change;
    private T _blendApplied;
    private bool _relative;
    private bool _isFrom;
    private bool _fromResolved;
    private int _vibrato = 10;
    private float _elasticity = 1f;
    private bool _fadeOut = true;
    private uint _seed;

    internal Tweener(TweenManager manager, ITweenPlugin<T> plugin, TweenKind kind, Func<T> getter, Action<T> setter, T argument, float duration, Ease ease)
        : base(manager, duration, ease)
    {
        _plugin = plugin;
        _kind = kind;
        _getter = getter;
        _setter = setter;
        _argument = argument;
    }

    /// <summary>The start value, known once the tween started (after its delay).</summary>
    public T startValue => _start;

    /// <summary>The end value, known once the tween started (for punches and shakes, the start value).</summary>
    public T endValue => _end;

    /// <summary>
    /// Makes the end value an offset from the start value (for rotations: a turn about the value's own axes).
    /// Set it before <see cref="From"/>. Only for <c>To</c> tweens.
    /// </summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_killed) return this;
        if (_kind != TweenKind.To)
        {
            _manager.LogWarning("SetRelative only applies to To tweens and is ignored.");
            return this;
        }
        if (_started) _manager.LogWarning("SetRelative was called after the tween started and is ignored.");
        else _relative = relative;
        return this;
    }

    /// <summary>
    /// Plays the tween backward: from the given end value (an offset when relative) to the current value.
    /// With <paramref name="setImmediately"/> the current value is read and the value jumps to the from value now;
    /// otherwise both happen when the tween starts. Only for <c>To</c> tweens, before they start.
    /// </summary>
    public Tweener<T> From(bool setImmediately = true)
    {
        if (_killed) return this;
        if (_kind != TweenKind.To || _started || _isFrom)
        {
            _manager.LogWarning("From only applies once to a To tween that has not started; the call is ignored.");
            return this;
        }
        _isFrom = true;
        if (!setImmediately) return this;
        try
        {
            ResolveFrom();
            _setter(_start);
        }
        catch (Exception ex)
        {
            _manager.ReportFault(this, ex);
        }
        return this;
    }

    /// <summary>
    /// Plays the tween again, from the value as it is when its delay ends to <paramref name="endValue"/> (an offset
    /// when relative) over <paramref name="duration"/> seconds a loop, without writing anything now: a component's
    /// own tween, kept with auto-kill off and started over for each move, instead of a new tween each time. Only
    /// for <c>To</c> tweens that are not <see cref="From"/>. False, with nothing changed, when the tween is dead,
    /// nested or asked from its own callback: the caller then makes a new one.
    /// </summary>
    public bool RestartTowards(T endValue, float duration)
    {
        if (_kind != TweenKind.To || _isFrom)
        {
            if (!_killed) _manager.LogWarning("RestartTowards only applies to To tweens that are not From; it is ignored.");
            return false;
        }
        if (!Rearm(duration, nameof(RestartTowards))) return false;
        _argument = endValue;
        return true;
    }

    internal void SetPunch(int vibrato, float elasticity)
    {
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsNaN(elasticity) ? 0f : Math.Clamp(elasticity, 0f, 1f);
    }

    internal void SetShake(int vibrato, bool fadeOut, uint seed)
    {
        _vibrato = Math.Max(1, vibrato);
        _fadeOut = fadeOut;
        _seed = seed;
    }

    private protected override void Startup()
    {
        switch (_kind)
        {
            case TweenKind.To:
                if (_isFrom)
                {
                    if (!_fromResolved) ResolveFrom();
                }
                else
                {
                    _start = _getter();
                    _end = _relative ? _plugin.Add(_start, _argument) : _argument;
                }
                _change = _plugin.Subtract(_end, _start);
                break;
            case TweenKind.Blend:
                _start = _plugin.identity;
                _end = _argument;
                _change = _argument;
                _blendApplied = _plugin.identity;
                break;
            default:
                _start = _getter();
                _end = _start;
                _change = _plugin.identity;
                break;
        }
    }

    private protected override void Apply(int cycle, double t, bool silent)
    {
        float eased = EvaluateEase((float)t);
        T value;
        switch (_kind)
        {
            case TweenKind.Punch:
            {
                float f = PunchCurve.Evaluate(eased, _vibrato, _elasticity);
                value = f == 0f ? _start : _plugin.Add(_start, _plugin.Scale(_argument, f));
                break;
            }
            case TweenKind.Shake:
                value = ShakeAt(eased);
                break;
            default:
            {
                T from = _start;
                T to = _end;
                if (_loopType == LoopType.Incremental && cycle > 0)
                {
                    T shift = _plugin.Scale(_change, cycle);
                    from = _plugin.Add(from, shift);
                    to = _plugin.Add(to, shift);
                }
                value = _plugin.Lerp(from, to, eased);
                break;
            }
        }

        if (_kind == TweenKind.Blend)
        {
            // only the change since the last update is added, so other writers of the value are kept
            T delta = _plugin.Subtract(value, _blendApplied);
            _blendApplied = value;
            _setter(_plugin.Add(_getter(), delta));
        }
        else
        {
            _setter(value);
        }
    }

    private void ResolveFrom()
    {
        _end = _getter();
        _start = _relative ? _plugin.Add(_end, _argument) : _argument;
        _fromResolved = true;
    }

    private T ShakeAt(float eased)
    {
        if (!(eased > 0f) || eased >= 1f) return _start;
        float x = eased * _vibrato;
        int i = (int)x;
        if (i >= _vibrato) return _start;
        T a = ShakePoint(i);
        T b = ShakePoint(i + 1);
        return _plugin.Add(_start, _plugin.Lerp(a, b, x - i));
    }

    private T ShakePoint(int index)
    {
        if (index <= 0 || index >= _vibrato) return _plugin.identity;
        T point = _plugin.Jitter(_argument, _seed, index);
        return _fadeOut ? _plugin.Scale(point, 1f - (float)index / _vibrato) : point;
    }
}
