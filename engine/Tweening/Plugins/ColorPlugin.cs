/*
 * Does a tween's arithmetic on colours channel by channel, alpha included, keeping no state and
 * clamping nothing itself.
 */
namespace Engine.Tweening.Plugins;

internal sealed class ColorPlugin : ITweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();

    /// <summary>
    /// Alpha is 0 too, because Add sums it like the other channels.
    /// </summary>
    public Color identity => new(0f, 0f, 0f, 0f);

    public Color Lerp(Color a, Color b, float t) => t == 1f
        ? b
        : new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public Color Add(Color value, Color delta) => new(value.r + delta.r, value.g + delta.g, value.b + delta.b, value.a + delta.a);

    public Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    public Color Scale(Color delta, float k) => new(delta.r * k, delta.g * k, delta.b * k, delta.a * k);

    /// <summary>
    /// A separate component number per channel gives each its own hash; a channel with zero
    /// strength stays unshaken.
    /// </summary>
    public Color Jitter(Color strength, uint seed, int index) => new(
        strength.r * Plugins.Jitter.Signed(seed, index, 0),
        strength.g * Plugins.Jitter.Signed(seed, index, 1),
        strength.b * Plugins.Jitter.Signed(seed, index, 2),
        strength.a * Plugins.Jitter.Signed(seed, index, 3));
}
