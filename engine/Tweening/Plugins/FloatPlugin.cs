/*
 * Supplies a tween's arithmetic for plain floats, without state.
 */
namespace Engine.Tweening.Plugins;

internal sealed class FloatPlugin : ITweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();

    public float identity => 0f;

    /// <summary>
    /// Returns b itself at 1 because rounding can miss it: from 1e8 to 1, a + (b - a) gives 0.
    /// </summary>
    public float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    public float Add(float value, float delta) => value + delta;

    public float Subtract(float a, float b) => a - b;

    public float Scale(float delta, float k) => delta * k;

    public float Jitter(float strength, uint seed, int index) => strength * Plugins.Jitter.Signed(seed, index, 0);
}
