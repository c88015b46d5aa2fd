using System.Numerics;
using Engine.Tweening.Plugins;

namespace Engine.Tweening;

/// <summary>
/// Owns and advances tweens. The frame loop owns one instance: it calls <see cref="Update"/> once per frame in the
/// frame-tween phase and <see cref="PhysicsUpdate"/> once per physics step after the per-step hooks.
/// Everything runs on the loop's thread.
/// </summary>
/// <remarks>
/// Tweens play in creation order. One created during an update (from a callback) first moves on the next update.
/// A callback, getter or setter that throws is reported through <see cref="errorSink"/> and kills its top-level
/// tween; the other tweens go on. Updating a running tween allocates nothing.
/// Queries by target match a top-level tween whose target is the object, and also a sequence holding such a tween
/// anywhere inside it: killing a target's tweens stops the whole sequence that animates it.
/// </remarks>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new(64);
    private int _updateDepth;
    private int _pass;
    private uint _shakeSeed;

    /// <summary>Which reports reach the sinks; <see cref="LogBehaviour.Default"/> reports warnings and errors.</summary>
    public LogBehaviour logBehaviour { get; set; } = LogBehaviour.Default;

    /// <summary>Receives warnings about bad use, when <see cref="logBehaviour"/> admits them.</summary>
    public Action<string>? warningSink { get; set; }

    /// <summary>Receives errors (a callback that threw); when unset, errors go to <see cref="warningSink"/>.</summary>
    public Action<string>? errorSink { get; set; }

    /// <summary>
    /// Tells whether a tween's target was destroyed (the engine connects its scene objects here). Each update, a
    /// tween whose target (or a nested tween's target) is destroyed is killed with a warning instead of writing
    /// into a dead object.
    /// </summary>
    public Func<object, bool>? isTargetDestroyed { get; set; }

    /// <summary>Easing given to new value tweens (sequences start with <see cref="Ease.Linear"/>).</summary>
    public Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>True when <see cref="logBehaviour"/> lets warnings through.</summary>
    public bool warningsEnabled => logBehaviour >= LogBehaviour.Default;

    /// <summary>Number of live top-level tweens (sequences count once).</summary>
    public int activeCount
    {
        get
        {
            int count = 0;
            foreach (var tween in _tweens)
            {
                if (IsLiveTopLevel(tween)) count++;
            }
            return count;
        }
    }

    /// <summary>Number of live top-level tweens that are playing: kept ones waiting to be started over do not count.</summary>
    public int playingCount
    {
        get
        {
            int count = 0;
            foreach (var tween in _tweens)
            {
                if (IsLiveTopLevel(tween) && tween.isPlaying) count++;
            }
            return count;
        }
    }

    /// <summary>Tween of a float from its value at start to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create(FloatPlugin.Instance, TweenKind.To, getter, setter, endValue, duration, nameof(To));

    /// <summary>Tween of a Vector2 to <paramref name="endValue"/>.</summary>
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create(Vector2Plugin.Instance, TweenKind.To, getter, setter, endValue, duration, nameof(To));

    /// <summary>Tween of a Vector3 to <paramref name="endValue"/>.</summary>
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create(Vector3Plugin.Instance, TweenKind.To, getter, setter, endValue, duration, nameof(To));

    /// <summary>Tween of a Vector4 to <paramref name="endValue"/>.</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Create(Vector4Plugin.Instance, TweenKind.To, getter, setter, endValue, duration, nameof(To));

    /// <summary>Tween of a colour to <paramref name="endValue"/>, all four channels.</summary>
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create(ColorPlugin.Instance, TweenKind.To, getter, setter, endValue, duration, nameof(To));

    /// <summary>Tween of a rotation to <paramref name="endValue"/> along the shortest spherical path (never through Euler angles).</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Create(QuaternionPlugin.Instance, TweenKind.To, getter, setter, endValue, duration, nameof(To));

    /// <summary>
    /// Blendable tween: adds <paramref name="by"/> to the value over <paramref name="duration"/>, writing only its own
    /// change at each update, so several blendable tweens (and other writers) of one value add up instead of fighting.
    /// </summary>
    public Tweener<float> BlendBy(Func<float> getter, Action<float> setter, float by, float duration) =>
        Create(FloatPlugin.Instance, TweenKind.Blend, getter, setter, by, duration, nameof(BlendBy));

    /// <summary>Blendable tween adding <paramref name="by"/> to a Vector2.</summary>
    public Tweener<Vector2> BlendBy(Func<Vector2> getter, Action<Vector2> setter, Vector2 by, float duration) =>
        Create(Vector2Plugin.Instance, TweenKind.Blend, getter, setter, by, duration, nameof(BlendBy));

    /// <summary>Blendable tween adding <paramref name="by"/> to a Vector3.</summary>
    public Tweener<Vector3> BlendBy(Func<Vector3> getter, Action<Vector3> setter, Vector3 by, float duration) =>
        Create(Vector3Plugin.Instance, TweenKind.Blend, getter, setter, by, duration, nameof(BlendBy));

    /// <summary>Blendable tween adding <paramref name="by"/> to a Vector4.</summary>
    public Tweener<Vector4> BlendBy(Func<Vector4> getter, Action<Vector4> setter, Vector4 by, float duration) =>
        Create(Vector4Plugin.Instance, TweenKind.Blend, getter, setter, by, duration, nameof(BlendBy));

    /// <summary>Blendable tween adding <paramref name="by"/> to a colour, channel by channel.</summary>
    public Tweener<Color> BlendBy(Func<Color> getter, Action<Color> setter, Color by, float duration) =>
        Create(ColorPlugin.Instance, TweenKind.Blend, getter, setter, by, duration, nameof(BlendBy));

    /// <summary>Blendable tween turning a rotation further by <paramref name="by"/>, about the rotation's own axes.</summary>
    public Tweener<Quaternion> BlendBy(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion by, float duration) =>
        Create(QuaternionPlugin.Instance, TweenKind.Blend, getter, setter, by, duration, nameof(BlendBy));

    /// <summary>
    /// Turns a rotation further about its own axes by <paramref name="rotationDegrees"/>, read as a rotation vector
    /// (axis = its direction, angle in degrees = its length), any size: 720 about Y is two full turns, which no
    /// interpolation between two orientations can express. Blendable like <c>BlendBy</c>; the returned tween drives
    /// the angle turned so far, in degrees.
    /// </summary>
    public Tweener<float> RotateBy(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 rotationDegrees, float duration)
    {
        if (getter is null || setter is null)
        {
            // nothing to turn: the usual warning and a dead tween
            return Create(FloatPlugin.Instance, TweenKind.To, getter is null ? null! : static () => 0f, setter is null ? null! : static _ => { }, 0f, duration, nameof(RotateBy));
        }
        float angle = rotationDegrees.Length();
        var axis = angle > 0f ? rotationDegrees / angle : Vector3.UnitY;
        float turned = 0f;
        return Create(FloatPlugin.Instance, TweenKind.To, () => turned, degrees =>
        {
            float step = degrees - turned;
            turned = degrees;
            if (step != 0f) setter(Quaternion.Normalize(getter() * Quaternion.CreateFromAxisAngle(axis, step * (MathF.PI / 180f))));
        }, angle, duration, nameof(RotateBy));
    }

    /// <summary>
    /// Punch: within <paramref name="duration"/> the value leaves its start in the direction and by the amount of
    /// <paramref name="punch"/> and springs back, swinging out <paramref name="vibrato"/> times with falling height.
    /// <paramref name="elasticity"/> (0..1) is how far each swing back passes the start, relative to the swing out
    /// (0: never past the start). The tween ends exactly on the start value.
    /// </summary>
    public Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Create(Vector3Plugin.Instance, TweenKind.Punch, getter, setter, punch, duration, nameof(Punch));
        tween.SetPunch(vibrato, elasticity);
        return tween;
    }

    /// <summary>Punch of a float by <paramref name="punch"/>; see the Vector3 overload.</summary>
    public Tweener<float> Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Create(FloatPlugin.Instance, TweenKind.Punch, getter, setter, punch, duration, nameof(Punch));
        tween.SetPunch(vibrato, elasticity);
        return tween;
    }

    /// <summary>Punch of a Vector2 by <paramref name="punch"/>; see the Vector3 overload.</summary>
    public Tweener<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Create(Vector2Plugin.Instance, TweenKind.Punch, getter, setter, punch, duration, nameof(Punch));
        tween.SetPunch(vibrato, elasticity);
        return tween;
    }

    /// <summary>
    /// Shake: the value jumps between <paramref name="vibrato"/> pseudo-random points within
    /// <paramref name="strength"/> on each axis around its start (shrinking towards the end with
    /// <paramref name="fadeOut"/>) and ends exactly on the start. The points depend only on the order in which
    /// shakes are made, so runs repeat exactly.
    /// </summary>
    public Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true)
    {
        var tween = Create(Vector3Plugin.Instance, TweenKind.Shake, getter, setter, strength, duration, nameof(Shake));
        tween.SetShake(vibrato, fadeOut, ++_shakeSeed);
        return tween;
    }

    /// <summary>Shake of a float within ±<paramref name="strength"/>; see the Vector3 overload.</summary>
    public Tweener<float> Shake(Func<float> getter, Action<float> setter, float strength, float duration, int vibrato = 10, bool fadeOut = true)
    {
        var tween = Create(FloatPlugin.Instance, TweenKind.Shake, getter, setter, strength, duration, nameof(Shake));
        tween.SetShake(vibrato, fadeOut, ++_shakeSeed);
        return tween;
    }

    /// <summary>An empty sequence, to fill with Append, Join, Insert and the rest before the next update.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence(this);
        _tweens.Add(sequence);
        return sequence;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; kill the returned tween to cancel it.</summary>
    public Sequence DelayedCall(float delay, Action callback)
    {
        var sequence = Sequence();
        sequence.AppendCallback(callback);
        return sequence.SetDelay(delay);
    }

    /// <summary>Advances frame tweens: scaled step, or the unscaled one for tweens that ignore the time scale.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime) => Step(UpdateType.Normal, deltaTime, unscaledDeltaTime);

    /// <summary>Advances physics-step tweens by the fixed step.</summary>
    public void PhysicsUpdate(float fixedDeltaTime) => Step(UpdateType.Physics, fixedDeltaTime, fixedDeltaTime);

    /// <summary>Kills every tween of <paramref name="target"/> (see the remarks on matching), completing them first when asked; returns how many.</summary>
    public int Kill(object target, bool complete = false) => Kill(target, null, complete);

    /// <summary>
    /// Kills every tween of <paramref name="target"/> but <paramref name="except"/> (a component's own tween that it
    /// starts over), completing them first when asked; returns how many.
    /// </summary>
    public int Kill(object target, Tween? except, bool complete = false)
    {
        if (target is null) return 0;
        int count = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (ReferenceEquals(tween, except) || !IsLiveTopLevel(tween) || !tween.HasTarget(target)) continue;
            tween.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Kills every tween, completing them first when asked; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int count = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (!IsLiveTopLevel(tween)) continue;
            tween.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Pauses the playing tweens of <paramref name="target"/>; returns how many were paused.</summary>
    public int Pause(object target) => SetPlaying(target, playing: false);

    /// <summary>Resumes the paused tweens of <paramref name="target"/>; returns how many were resumed.</summary>
    public int Play(object target) => SetPlaying(target, playing: true);

    /// <summary>Sends the tweens of <paramref name="target"/> to their end (endless loops excepted); returns how many completed.</summary>
    public int Complete(object target)
    {
        if (target is null) return 0;
        int count = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var tween = _tweens[i];
            if (!IsLiveTopLevel(tween) || tween.isComplete || tween.loops < 0 || !tween.HasTarget(target)) continue;
            tween.Complete();
            count++;
        }
        return count;
    }

    /// <summary>True when a live, unfinished tween animates <paramref name="target"/>; with <paramref name="playingOnly"/>, only a playing one counts.</summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        if (target is null) return false;
        foreach (var tween in _tweens)
        {
            if (!IsLiveTopLevel(tween) || tween.isComplete || !tween.HasTarget(target)) continue;
            if (!playingOnly || tween._playing) return true;
        }
        return false;
    }

    /// <summary>The update pass running now; -1 outside an update.</summary>
    internal int currentPass => _updateDepth > 0 ? _pass : -1;

    /// <summary>Sends <paramref name="message"/> to the warning sink when warnings are enabled.</summary>
    public void LogWarning(string message)
    {
        if (!warningsEnabled) return;
        Deliver(warningSink, message);
    }

    internal void LogError(string message)
    {
        if (logBehaviour < LogBehaviour.ErrorsOnly) return;
        Deliver(errorSink ?? warningSink, message);
    }

    /// <summary>Logs a callback's error; a broken content file is not the tween's to report: it goes on to the frame loop.</summary>
    internal void ReportError(string what, Tween tween, Exception exception)
    {
        ContentException.ThrowIfIn(exception);
        LogError(what + " (" + Describe(tween) + "): " + exception);
    }

    /// <summary>A callback, getter or setter of <paramref name="tween"/> threw: report it and kill what runs it.</summary>
    internal void ReportFault(Tween tween, Exception exception)
    {
        var root = tween.Root;
        if (ContentException.In(exception) is null) ReportError("A tween threw and was killed", root, exception);
        root.KillCore();
        ContentException.ThrowIfIn(exception);
    }

    private Tweener<T> Create<T>(ITweenPlugin<T> plugin, TweenKind kind, Func<T> getter, Action<T> setter, T argument, float duration, string operation)
        where T : struct
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            LogWarning(operation + " was given a duration that is negative or not finite; 0 is used.");
            duration = 0f;
        }
        var tween = new Tweener<T>(this, plugin, kind, getter, setter, argument, duration, defaultEase);
        _tweens.Add(tween);
        if (getter is null || setter is null)
        {
            LogWarning(operation + " was given no " + (getter is null ? "getter" : "setter") + "; the tween is killed at once.");
            tween.KillCore();
        }
        return tween;
    }

    private void Step(UpdateType type, float deltaTime, float unscaledDeltaTime)
    {
        if (_updateDepth > 0)
        {
            LogWarning("A tween update was called from inside a tween update and is ignored.");
            return;
        }
        if (!(deltaTime > 0f)) deltaTime = 0f;
        if (!(unscaledDeltaTime > 0f)) unscaledDeltaTime = 0f;
        var isDestroyed = isTargetDestroyed;
        _pass++;
        _updateDepth++;
        try
        {
            // tweens made during this pass are appended past n and wait for the next update
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var tween = _tweens[i];
                if (tween._killed || tween._parent is not null || tween._updateType != type || tween._heldInPass == _pass) continue;
                if (!tween._playing)
                {
                    // A paused tween kept for later (started over on each action) goes with its target: else it
                    // would hold the whole destroyed scene for good.
                    if (isDestroyed is not null && tween.HasDestroyedTarget(isDestroyed)) tween.KillCore();
                    continue;
                }
                try
                {
                    if (isDestroyed is not null && tween.HasDestroyedTarget(isDestroyed))
                    {
                        LogWarning("A tween's target was destroyed; the tween is killed (" + Describe(tween) + ").");
                        tween.KillCore();
                        continue;
                    }
                    float step = tween._ignoreTimeScale ? unscaledDeltaTime : deltaTime;
                    tween.Advance(step * tween.timeScale);
                }
                catch (Exception ex)
                {
                    ReportFault(tween, ex);
                }
            }
        }
        finally
        {
            _updateDepth--;
        }
        Compact();
    }

    private int SetPlaying(object target, bool playing)
    {
        if (target is null) return 0;
        int count = 0;
        foreach (var tween in _tweens)
        {
            if (!IsLiveTopLevel(tween) || tween._playing == playing || tween.isComplete || !tween.HasTarget(target)) continue;
            tween._playing = playing;
            count++;
        }
        return count;
    }

    /// <summary>Drops killed and nested tweens from the list, keeping the order of the rest.</summary>
    private void Compact()
    {
        int write = 0;
        int n = _tweens.Count;
        for (int read = 0; read < n; read++)
        {
            var tween = _tweens[read];
            if (tween._killed || tween._parent is not null) continue;
            _tweens[write++] = tween;
        }
        if (write < n) _tweens.RemoveRange(write, n - write);
    }

    private static bool IsLiveTopLevel(Tween tween) => !tween._killed && tween._parent is null;

    private static string Describe(Tween tween)
    {
        var type = tween.GetType();
        string kind = type.IsGenericType ? "Tweener<" + type.GetGenericArguments()[0].Name + ">" : type.Name;
        return tween.target is null ? kind : kind + " of " + tween.target.GetType().Name;
    }

    private static void Deliver(Action<string>? sink, string message)
    {
        if (sink is null) return;
        try
        {
            sink(message);
        }
        catch (Exception)
        {
            // a broken sink has nowhere to report to; the tweens must go on
        }
    }
}
