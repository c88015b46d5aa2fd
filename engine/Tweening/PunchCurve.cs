namespace Engine.Tweening;

/// <summary>
/// The shape of a punch: how far along the punch vector the value stands at progress t (0..1).
/// The value swings out <c>vibrato</c> times, each swing a half sine whose height falls off linearly;
/// between two outward swings it swings back past the start by <c>elasticity</c> times the height, in a time
/// scaled by elasticity too (so with elasticity 0 the swings are bounces that never pass the start).
/// The shape is 0 at both ends.
/// </summary>
internal static class PunchCurve
{
    public static float Evaluate(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        int n = vibrato < 1 ? 1 : vibrato;
        float e = elasticity;
        float swing = 1f + e;
        float x = t * n * swing;
        int j = (int)(x / swing);
        if (j >= n) j = n - 1;
        float r = x - j * swing;
        float lobes = 2f * n;
        if (r < 1f)
        {
            // outward swing number 2j; clamped so rounding near the end of the arc never dips below the start
            float height = 1f - 2f * j / lobes;
            return height * MathF.Max(0f, MathF.Sin(MathF.PI * r));
        }
        if (!(e > 0f)) return 0f;
        float u = MathF.Min((r - 1f) / e, 1f);
        float back = e * (1f - (2f * j + 1f) / lobes);
        return -back * MathF.Max(0f, MathF.Sin(MathF.PI * u));
    }
}
