namespace Engine.Tweening;

/// <summary>Evaluates the <see cref="Ease"/> curves. Pure functions of their arguments, so results are reproducible bit for bit.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Amplitude of the Elastic curves when none is given.</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Period of InElastic and OutElastic when none is given (InOutElastic uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Progress of <paramref name="ease"/> at normalized time <paramref name="t"/>, with the default shape parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// Progress of <paramref name="ease"/> at normalized time <paramref name="t"/> (clamped to 0..1).
    /// <paramref name="overshootOrAmplitude"/> is the overshoot of the Back curves or the amplitude of the Elastic ones;
    /// <paramref name="period"/> is the period of the Elastic curves. NaN (or a period not above 0) picks the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // the ends are exact whatever the curve, so a finished tween lands exactly on its end value
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - Pow2(Pow2(1f - t)) * (1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return InBack(t, Overshoot(overshootOrAmplitude));
            case Ease.OutBack: return 1f - InBack(1f - t, Overshoot(overshootOrAmplitude));
            case Ease.InOutBack:
            {
                float s = Overshoot(overshootOrAmplitude) * 1.525f;
                return t < 0.5f
                    ? Pow2(2f * t) * ((s + 1f) * 2f * t - s) / 2f
                    : (Pow2(2f * t - 2f) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, Period(period, DefaultPeriod));
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, Period(period, DefaultPeriod));
            case Ease.InOutElastic:
            {
                float p = Period(period, DefaultPeriod * 1.5f);
                return t < 0.5f
                    ? InElastic(2f * t, overshootOrAmplitude, p) / 2f
                    : 1f - InElastic(2f - 2f * t, overshootOrAmplitude, p) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float Overshoot(float s) => float.IsNaN(s) ? DefaultOvershoot : s;

    private static float Period(float p, float fallback) => p > 0f ? p : fallback;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        float s;
        if (a < 1f)
        {
            // an amplitude under 1 could not reach the end value; the curve keeps 1 and starts a quarter period late
            a = 1f;
            s = period / 4f;
        }
        else
        {
            s = period / TwoPi * MathF.Asin(1f / a);
        }
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
