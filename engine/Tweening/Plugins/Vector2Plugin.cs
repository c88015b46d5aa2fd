/*
 * Does tween arithmetic on Vector2 componentwise, through one shared instance that holds no state.
 */
using System.Numerics;

namespace Engine.Tweening.Plugins;

internal sealed class Vector2Plugin : ITweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();

    public Vector2 identity => Vector2.Zero;

    /// <summary>
    /// Returns b itself at 1 because a + (b - a) can round: from 1e8 to 1 it gives 0.
    /// </summary>
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;

    public Vector2 Add(Vector2 value, Vector2 delta) => value + delta;

    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public Vector2 Scale(Vector2 delta, float k) => delta * k;

    public Vector2 Jitter(Vector2 strength, uint seed, int index) =>
        new(strength.X * Plugins.Jitter.Signed(seed, index, 0), strength.Y * Plugins.Jitter.Signed(seed, index, 1));
}
