namespace Engine.Tweening;

/// <summary>
/// A custom easing drawn as keys joined by cubic Hermite segments, like the animation curves of level data.
/// Before the first key and after the last the curve holds their values. Evaluating allocates nothing.
/// </summary>
public sealed class EaseCurve
{
    private readonly EaseKey[] _keys;

    /// <summary>Builds a curve from at least one key; the keys are sorted by time.</summary>
    public EaseCurve(params EaseKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        _keys = (EaseKey[])keys.Clone();
        Array.Sort(_keys, static (x, y) => x.time.CompareTo(y.time));
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new EaseKey(0f, 0f, 1f, 1f), new EaseKey(1f, 1f, 1f, 1f));

    /// <summary>An S-curve from (0, 0) to (1, 1) with flat ends.</summary>
    public static EaseCurve EaseInOut() => new(new EaseKey(0f, 0f), new EaseKey(1f, 1f));

    /// <summary>The keys, sorted by time.</summary>
    public ReadOnlySpan<EaseKey> keys => _keys;

    /// <summary>The curve's value at <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var keys = _keys;
        if (!(t > keys[0].time)) return keys[0].value;
        int last = keys.Length - 1;
        if (t >= keys[last].time) return keys[last].value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        if (!(span > 0f)) return b.value;
        float s = (t - a.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }
}
