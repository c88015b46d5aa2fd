/*
 * Maps linear progress to an eased fraction, without keeping any state. Evaluate settles both ends
 * first, then picks a formula by mode. The four CSS-style curves go through CubicBezier, which
 * finds the curve parameter for the given time using BezierComponent and BezierSlope; the bounce
 * modes are all built from OutBounce. Back and elastic results can leave the range 0 to 1, so
 * callers must accept overshoot.
 */
namespace Engine.Ui;

/// <summary>Evaluates the timing functions of transitions; t runs from 0 to 1.</summary>
public static class TransitionEasing
{
    public static float Evaluate(EasingMode mode, float t)
    {
        // Pins both ends exactly: the EaseInElastic formula alone gives about -0.0005 at 0. It
        // also keeps the circular modes from taking the root of a negative number.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (mode)
        {
            case EasingMode.Linear: return t;
            case EasingMode.Ease: return CubicBezier(0.25f, 0.1f, 0.25f, 1f, t);
            case EasingMode.EaseIn: return CubicBezier(0.42f, 0f, 1f, 1f, t);
            case EasingMode.EaseOut: return CubicBezier(0f, 0f, 0.58f, 1f, t);
            case EasingMode.EaseInOut: return CubicBezier(0.42f, 0f, 0.58f, 1f, t);
            case EasingMode.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EasingMode.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EasingMode.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EasingMode.EaseInCubic: return t * t * t;
            case EasingMode.EaseOutCubic: { float u = 1f - t; return 1f - u * u * u; }
            // The two halves meet at 0.5, where 4 * 0.125 = 0.5.
            case EasingMode.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case EasingMode.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EasingMode.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EasingMode.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case EasingMode.EaseInElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case EasingMode.EaseOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case EasingMode.EaseInOutElastic:
            {
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            // Dips below zero first: t = 0.5 gives about -0.088.
            case EasingMode.EaseInBack: return BackC3 * t * t * t - BackC1 * t * t;
            case EasingMode.EaseOutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case EasingMode.EaseInOutBack:
            {
                const float c2 = BackC1 * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case EasingMode.EaseInBounce: return 1f - OutBounce(1f - t);
            case EasingMode.EaseOutBounce: return OutBounce(t);
            case EasingMode.EaseInOutBounce:
                // Each half runs a full bounce at double speed and half height; t = 0.75 gives (1
                // + OutBounce(0.5)) / 2, about 0.883.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// BackC3 must stay BackC1 + 1, so that the cubic and square terms differ by exactly 1 at the
    /// end of the curve.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC3 = BackC1 + 1f;

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first arc reaches 1 at t = 1 / d1. Each later arc shifts t to
        // its own lowest point and adds that point's height; the last ends at 0.015625 + 0.984375
        // = 1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>CSS cubic-bezier timing: solve x(s) = t by Newton steps with a bisection fallback, return y(s).</summary>
    private static float CubicBezier(float x1, float y1, float x2, float y2, float t)
    {
        float s = t;
        for (int i = 0; i < 8; i++)
        {
            float x = BezierComponent(x1, x2, s) - t;
            if (MathF.Abs(x) < 1e-6f) return BezierComponent(y1, y2, s);
            float dx = BezierSlope(x1, x2, s);
            // A nearly flat slope would throw the Newton step far away, so bisection takes over.
            if (MathF.Abs(dx) < 1e-6f) break;
            s -= x / dx;
        }
        // Halving works because x rises with s while x1 and x2 lie within 0 to 1. It also catches
        // Newton running out of steps.
        float lo = 0f, hi = 1f;
        s = t;
        for (int i = 0; i < 30; i++)
        {
            float x = BezierComponent(x1, x2, s);
            if (MathF.Abs(x - t) < 1e-6f) break;
            if (x < t) lo = s; else hi = s;
            s = (lo + hi) / 2f;
        }
        return BezierComponent(y1, y2, s);
    }

    /// <summary>
    /// The end points are fixed at 0 and 1, so only the two inner control values are passed.
    /// </summary>
    private static float BezierComponent(float p1, float p2, float s)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }

    /// <summary>
    /// Derivative of BezierComponent by s; at s = 0 it is 3 * p1, hence zero for EaseOut's x.
    /// </summary>
    private static float BezierSlope(float p1, float p2, float s)
    {
        float u = 1f - s;
        return 3f * u * u * p1 + 6f * u * s * (p2 - p1) + 3f * s * s * (1f - p2);
    }
}
