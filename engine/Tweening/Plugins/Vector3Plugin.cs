/*
 * Does tween arithmetic on Vector3 componentwise; Subtract yields the delta that Add puts back, up
 * to rounding.
 */
using System.Numerics;

namespace Engine.Tweening.Plugins;

internal sealed class Vector3Plugin : ITweenPlugin<Vector3>
{
    public static readonly Vector3Plugin Instance = new();

    public Vector3 identity => Vector3.Zero;

    /// <summary>
    /// Progress is not clamped, so t = 1.2 from 0 to 10 gives 12, past the end value.
    /// </summary>
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;

    public Vector3 Add(Vector3 value, Vector3 delta) => value + delta;

    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public Vector3 Scale(Vector3 delta, float k) => delta * k;

    public Vector3 Jitter(Vector3 strength, uint seed, int index) => new(
        strength.X * Plugins.Jitter.Signed(seed, index, 0),
        strength.Y * Plugins.Jitter.Signed(seed, index, 1),
        strength.Z * Plugins.Jitter.Signed(seed, index, 2));
}
