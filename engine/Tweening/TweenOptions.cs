namespace Engine.Tweening;

/// <summary>
/// Fluent settings of tweens and sequences. Each returns the tween it was given, so calls chain:
/// <c>tweens.To(get, set, 1f, 0.3f).SetEase(Ease.OutBack).SetTarget(node).OnComplete(Done)</c>.
/// A null or killed tween is returned as it is, untouched.
/// </summary>
public static class TweenOptions
{
    /// <summary>Uses a standard easing with its default shape.</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween => SetEase(tween, ease, float.NaN, float.NaN);

    /// <summary>Uses a standard easing; <paramref name="overshootOrAmplitude"/> is the overshoot of Back or the amplitude of Elastic.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude)
        where T : Tween => SetEase(tween, ease, overshootOrAmplitude, float.NaN);

    /// <summary>Uses a standard easing with the overshoot or amplitude and the period of Elastic.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._ease = ease;
        tween._easeOvershoot = overshootOrAmplitude;
        tween._easePeriod = period;
        tween._customEase = null;
        return tween;
    }

    /// <summary>Uses a custom easing: a function from normalized time 0..1 to progress (values outside 0..1 overshoot).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        if (ease is null)
        {
            tween._manager.LogWarning("SetEase was given no easing function; the easing is unchanged.");
            return tween;
        }
        tween._customEase = ease;
        return tween;
    }

    /// <summary>Uses a keyed curve as the easing.</summary>
    public static T SetEase<T>(this T tween, EaseCurve curve)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        if (curve is null)
        {
            tween._manager.LogWarning("SetEase was given no curve; the easing is unchanged.");
            return tween;
        }
        tween._customEase = curve.Evaluate;
        return tween;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before starting (and before reading the start value). Set it before the tween starts or is nested.</summary>
    public static T SetDelay<T>(this T tween, float delay)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        if (tween._started || tween._parent is not null)
        {
            tween._manager.LogWarning("SetDelay was called on a tween that has started or is nested; it is ignored.");
            return tween;
        }
        if (!(delay >= 0f) || float.IsInfinity(delay))
        {
            tween._manager.LogWarning("SetDelay was given a delay that is negative or not finite; 0 is used.");
            delay = 0f;
        }
        tween._delay = delay;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1 or any negative: endless; 0 counts as 1). Set it before the tween is nested.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        if (tween._parent is not null)
        {
            tween._manager.LogWarning("SetLoops was called on a nested tween; it is ignored (set loops before adding it to the sequence).");
            return tween;
        }
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Names the object the tween animates, so the manager's queries by target reach it.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._target = target;
        return tween;
    }

    /// <summary>Chooses the clock: frame updates (scaled, or unscaled with <paramref name="ignoreTimeScale"/>) or physics steps.</summary>
    public static T SetUpdate<T>(this T tween, UpdateType updateType, bool ignoreTimeScale = false)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        if (tween._parent is not null) tween._manager.LogWarning("SetUpdate has no effect on a nested tween: its sequence drives it.");
        tween._updateType = updateType;
        tween._ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Frame updates, with the unscaled step when <paramref name="ignoreTimeScale"/> is true.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale)
        where T : Tween => SetUpdate(tween, UpdateType.Normal, ignoreTimeScale);

    /// <summary>
    /// With auto-kill off the tween stays alive after completing (paused at its end) so that it can be restarted
    /// or moved with Goto; kill it when done.
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// Sets a tween made ahead aside as if it had completed, without reading or writing its value: a kept tween
    /// (auto-kill off) that is started over later (<c>RestartTowards</c>, <c>Restart</c>). Not for nested tweens.
    /// </summary>
    public static T SetIdle<T>(this T tween)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        if (tween._autoKill || tween._parent is not null || tween._started)
        {
            tween._manager.LogWarning("SetIdle only applies to a kept tween (auto-kill off) that has not started and is not nested; it is ignored.");
            return tween;
        }
        tween.MarkIdle();
        return tween;
    }

    /// <summary>Called once, when the tween starts after its delay (the start value has just been read).</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Called after every update that moved the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._onStepComplete = callback;
        return tween;
    }

    /// <summary>Called when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>Called when the tween dies: killed, or completed with auto-kill on.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        if (tween is null || tween._killed) return tween!;
        tween._onKill = callback;
        return tween;
    }

    /// <summary>Stops the tween where it stands until <see cref="Play{T}"/>.</summary>
    public static T Pause<T>(this T tween)
        where T : Tween
    {
        tween?.SetPlaying(false, nameof(Pause));
        return tween!;
    }

    /// <summary>Resumes a paused tween.</summary>
    public static T Play<T>(this T tween)
        where T : Tween
    {
        tween?.SetPlaying(true, nameof(Play));
        return tween!;
    }
}
