/*
 * Does tween arithmetic on Vector4 componentwise, treating W like the other three components and
 * never normalizing.
 */
using System.Numerics;

namespace Engine.Tweening.Plugins;

internal sealed class Vector4Plugin : ITweenPlugin<Vector4>
{
    public static readonly Vector4Plugin Instance = new();

    public Vector4 identity => Vector4.Zero;

    public Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 1f ? b : a + (b - a) * t;

    public Vector4 Add(Vector4 value, Vector4 delta) => value + delta;

    public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

    public Vector4 Scale(Vector4 delta, float k) => delta * k;

    /// <summary>
    /// The Plugins qualifier is needed because this method's own name hides the Jitter class; each
    /// component passes its own last argument, 0 to 3.
    /// </summary>
    public Vector4 Jitter(Vector4 strength, uint seed, int index) => new(
        strength.X * Plugins.Jitter.Signed(seed, index, 0),
        strength.Y * Plugins.Jitter.Signed(seed, index, 1),
        strength.Z * Plugins.Jitter.Signed(seed, index, 2),
        strength.W * Plugins.Jitter.Signed(seed, index, 3));
}
