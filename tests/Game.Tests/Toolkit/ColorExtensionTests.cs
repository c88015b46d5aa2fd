/*
 * Pins the color intensity arithmetic: intensity is the log2 of the brightest of red, green and
 * blue over 191/255, and changing it scales all four channels by one factor.
 */
using Engine;
using Kestrelworks.Common;

namespace Game.Tests.Toolkit;

public class ColorExtensionTests
{
    private const float Base = 191f / 255f;

    [Theory]
    [InlineData(Base, 0.2f, 0.1f, 0f)]
    [InlineData(0.1f, Base * 2f, 0.3f, 1f)]
    [InlineData(0.1f, 0.2f, Base / 4f, -1.2223924f)]
    public void Intensity_is_the_log2_of_the_brightest_channel_over_191(float r, float g, float b, float expected)
    {
        // The literal marks the row whose expected value is computed here. Base / 4 is about
        // 0.187, so green at 0.2 is the brightest and the result is log2(0.2 / 0.749), about -1.9.
        if (expected == -1.2223924f) expected = MathF.Log2(0.2f / Base);
        Assert.Equal(expected, new Color(r, g, b, 1f).GetIntensity(), 5);
    }

    /// <summary>
    /// Were alpha counted, 5 would give about 2.74 instead of 0.
    /// </summary>
    [Fact]
    public void Alpha_does_not_count_towards_the_intensity() =>
        Assert.Equal(0f, new Color(Base, 0f, 0f, 5f).GetIntensity(), 5);

    [Fact]
    public void Setting_intensity_one_doubles_every_channel_alpha_included()
    {
        // Red starts at Base, which is intensity 0, so setting 1 multiplies by 2.
        var color = new Color(Base, 0.2f, 0.1f, 1f);
        var brighter = color.SetIntensity(1f);
        Assert.Equal(2 * Base, brighter.r, 5);
        Assert.Equal(0.4f, brighter.g, 5);
        Assert.Equal(0.2f, brighter.b, 5);
        Assert.Equal(2f, brighter.a, 5);
    }

    [Fact]
    public void Zero_intensity_keeps_the_hue_and_brings_the_brightest_channel_to_191()
    {
        var zero = new Color(0.2f, 1.5f, 0.6f, 0.9f).GetColorWithZeroIntensity();
        float f = 1.5f / Base;
        Assert.Equal(Base, zero.g, 5);
        Assert.Equal(0.2f / f, zero.r, 5);
        Assert.Equal(0.6f / f, zero.b, 5);
        Assert.Equal(0.9f / f, zero.a, 5);
        // The intensity is set, not added: this color starts near 1 and still ends at 2.5.
        Assert.Equal(2.5f, new Color(0.2f, 1.5f, 0.6f).SetIntensity(2.5f).GetIntensity(), 4);
    }

    [Fact]
    public void Black_has_no_finite_intensity() => Assert.Equal(float.NegativeInfinity, Color.Black.GetIntensity());
}
