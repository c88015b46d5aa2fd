namespace Engine.Tweening;

/// <summary>
/// A time line of tweens, intervals and callbacks played as one tween. Build it fully before it first plays:
/// once started (or once nested in another sequence) it can no longer be changed. Tweens added to it leave
/// the manager's own list and are driven by the sequence; add them with their delay and loops already set.
/// </summary>
/// <remarks>
/// A sequence eases its whole time line (<see cref="Ease.Linear"/> unless set) while every nested tween keeps
/// its own easing. Nested tweens read their start values when the time line reaches them, so a tween appended
/// after another on the same value starts where the first one ended. Callbacks fire each time the play head
/// crosses them, in either direction (yoyo loops cross them going back too).
/// </remarks>
public sealed class Sequence : Tween
{
    private static readonly Comparison<SequenceItem> s_byTime = static (x, y) =>
        x.time != y.time ? x.time.CompareTo(y.time) : x.order.CompareTo(y.order);

    private readonly List<SequenceItem> _items = new();
    private double _length;
    private double _lastInsertTime;
    private double _timeline;
    private bool _freshCycle = true;
    private int _nextOrder;
    private int _prependOrder = -1;

    internal Sequence(TweenManager manager)
        : base(manager, 0f, Ease.Linear)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the time line.</summary>
    public Sequence Append(Tween? tween) => Place(nameof(Append), _length, tween, prepend: false);

    /// <summary>Adds <paramref name="tween"/> at the time of the last item added by Append, Join, Insert or Prepend (or the last interval's start).</summary>
    public Sequence Join(Tween? tween) => Place(nameof(Join), _lastInsertTime, tween, prepend: false);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds, overlapping whatever is there.</summary>
    public Sequence Insert(float atTime, Tween? tween) => Place(nameof(Insert), CheckTime(nameof(Insert), atTime), tween, prepend: false);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween? tween)
    {
        if (!CanEdit(nameof(Prepend)) || !Accept(nameof(Prepend), tween)) return this;
        Shift(tween!._delay + tween.FullSpan);
        return Add(0d, tween, prepend: true);
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!CanEdit(nameof(AppendInterval))) return this;
        _lastInsertTime = _length;
        SetLength(_length + CheckTime(nameof(AppendInterval), interval));
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the start, moving everything else later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanEdit(nameof(PrependInterval))) return this;
        Shift(CheckTime(nameof(PrependInterval), interval));
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at the end of the time line.</summary>
    public Sequence AppendCallback(Action? callback) => PlaceCallback(nameof(AppendCallback), _length, callback);

    /// <summary>Adds <paramref name="callback"/> at the start of the time line.</summary>
    public Sequence PrependCallback(Action? callback) => PlaceCallback(nameof(PrependCallback), 0d, callback);

    /// <summary>Adds <paramref name="callback"/> at <paramref name="atTime"/> seconds (the sequence grows when that is past its end).</summary>
    public Sequence InsertCallback(float atTime, Action? callback) =>
        PlaceCallback(nameof(InsertCallback), CheckTime(nameof(InsertCallback), atTime), callback);

    internal override bool HasTarget(object target)
    {
        if (ReferenceEquals(_target, target)) return true;
        foreach (var item in _items)
        {
            if (item.tween is not null && item.tween.HasTarget(target)) return true;
        }
        return false;
    }

    internal override bool HasDestroyedTarget(Func<object, bool> isDestroyed)
    {
        if (_target is not null && isDestroyed(_target)) return true;
        for (int i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].tween;
            if (tween is not null && tween.HasDestroyedTarget(isDestroyed)) return true;
        }
        return false;
    }

    private protected override void Startup() => _items.Sort(s_byTime);

    private protected override void Apply(int cycle, double t, bool silent)
    {
        double progress = _customEase is null && _ease == Ease.Linear ? t : Math.Clamp(EvaluateEase((float)t), 0f, 1f);
        RenderTimeline(progress >= 1d ? _length : progress * _length, silent);
    }

    private protected override void BeginCycle(bool forward)
    {
        // yoyo loops run continuously; the others jump, so the nested tweens are put back without callbacks
        if (_loopType == LoopType.Yoyo) return;
        if (forward)
        {
            RenderTimeline(0d, silent: true);
            _freshCycle = true;
        }
        else
        {
            _freshCycle = false;
            RenderTimeline(_length, silent: true);
        }
    }

    private protected override void ResetRun() => _freshCycle = true;

    private protected override void KillChildren()
    {
        foreach (var item in _items) item.tween?.KillCore();
    }

    private void RenderTimeline(double to, bool silent)
    {
        int version = RenderVersion;
        double from = _timeline;
        bool fresh = _freshCycle;
        _freshCycle = false;
        _timeline = to;
        var items = _items;
        if (to >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.time > to) break;
                if (item.callback is not null)
                {
                    if (silent || !(item.time > from || (fresh && item.time >= from))) continue;
                    item.callback();
                }
                else
                {
                    var child = item.tween!;
                    double local = Math.Min(to - item.time, item.span);
                    if (!(local > child._position) && child._started) continue;
                    child.RenderTo(local, silent);
                }
                if (Interrupted(version)) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.callback is not null)
                {
                    if (silent || item.time < to || item.time >= from) continue;
                    item.callback();
                }
                else
                {
                    var child = item.tween!;
                    double local = Math.Clamp(to - item.time, 0d, item.span);
                    if (!(local < child._position)) continue;
                    child.RenderTo(local, silent);
                }
                if (Interrupted(version)) return;
            }
        }
    }

    private Sequence Place(string operation, double time, Tween? tween, bool prepend)
    {
        if (!CanEdit(operation) || !Accept(operation, tween)) return this;
        return Add(time, tween!, prepend);
    }

    private Sequence Add(double time, Tween tween, bool prepend)
    {
        var item = new SequenceItem(time, prepend ? _prependOrder-- : _nextOrder++, tween, null);
        tween._parent = this;
        _items.Add(item);
        _lastInsertTime = time;
        if (item.end > _length) SetLength(item.end);
        return this;
    }

    private Sequence PlaceCallback(string operation, double time, Action? callback)
    {
        if (!CanEdit(operation)) return this;
        if (callback is null)
        {
            _manager.LogWarning("Sequence." + operation + " was given no callback; nothing is added.");
            return this;
        }
        _items.Add(new SequenceItem(time, _nextOrder++, null, callback));
        if (time > _length) SetLength(time);
        return this;
    }

    private void Shift(double by)
    {
        if (!(by > 0d)) return;
        foreach (var item in _items) item.time += by;
        _lastInsertTime = 0d;
        SetLength(_length + by);
    }

    private void SetLength(double length)
    {
        _length = length;
        _duration = (float)length;
    }

    private double CheckTime(string operation, float time)
    {
        if (time >= 0f && float.IsFinite(time)) return time;
        _manager.LogWarning("Sequence." + operation + " was given a time that is negative or not finite; 0 is used.");
        return 0d;
    }

    private bool CanEdit(string operation)
    {
        if (_killed) return false;
        if (!_started && _parent is null) return true;
        _manager.LogWarning("Sequence." + operation + " was called on a sequence that has started or is nested; the change is ignored.");
        return false;
    }

    private bool Accept(string operation, Tween? tween)
    {
        string? problem = null;
        if (tween is null) problem = "no tween";
        else if (!ReferenceEquals(tween._manager, _manager)) problem = "a tween of another manager";
        else if (tween._killed) problem = "a tween that was killed";
        else if (tween._parent is not null) problem = "a tween that is already in a sequence";
        else if (ReferenceEquals(tween, this)) problem = "the sequence itself";
        else if (tween._started || tween._position > 0d) problem = "a tween that has already started";
        if (problem is not null)
        {
            _manager.LogWarning("Sequence." + operation + " was given " + problem + "; nothing is added.");
            return false;
        }
        if (tween!._loops < 0)
        {
            _manager.LogWarning("Sequence." + operation + ": a nested tween cannot loop forever; it plays once.");
            tween._loops = 1;
        }
        return true;
    }
}
