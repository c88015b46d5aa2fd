/*
 * Checks how pixel size and dots per inch become millimetres, a size class and the phone or tablet
 * flags. A recording subclass notes the callbacks in order while a DeviceFixture supplies a screen
 * whose values the tests set. The mobile flag is static, so the tests that change it restore it
 * and run in a collection that is not parallel.
 */
using Kestrelworks.Platform;
using static Kestrelworks.Platform.DeviceScreenSizeDetector;

namespace Game.Tests.Platform;

[Collection("Static device state")]
public class DeviceScreenSizeDetectorTests
{
    /// <summary>
    /// Both callbacks write to one list, so a test can check their order as well as their number.
    /// </summary>
    private sealed class Recording : DeviceScreenSizeDetector
    {
        public readonly List<string> calls = [];

        protected override void OnScreenSizeChanged(float width, float height) => calls.Add($"size {width}x{height}");

        protected override void OnScreenSizeTypeChanged(ScreenSizeType screenSizeType) => calls.Add($"type {screenSizeType}");
    }

    /// <summary>
    /// The longer side is Small below 130 mm, Medium from 130, Large from 160 and ExtraLarge from
    /// 254. An unknown size of -1 falls into Small.
    /// </summary>
    [Theory]
    [InlineData(100, 129.99f, ScreenSizeType.Small)]
    [InlineData(130, 20, ScreenSizeType.Medium)]
    [InlineData(20, 159.9f, ScreenSizeType.Medium)]
    [InlineData(160, 100, ScreenSizeType.Large)]
    [InlineData(100, 253.9f, ScreenSizeType.Large)]
    [InlineData(254, 10, ScreenSizeType.ExtraLarge)]
    [InlineData(-1, -1, ScreenSizeType.Small)]
    public void The_longer_side_decides_the_class_with_strict_thresholds(float width, float height, ScreenSizeType expected) =>
        Assert.Equal(expected, ScreenSizeToType(width, height));

    /// <summary>
    /// Millimetres are pixels / dpi * 25.4 with the fraction cut off: 1080 / 400 * 25.4 = 68.58
    /// gives 68. A dpi of 0 gives -1 for both sides. The third row repeats the second without the
    /// mobile flag, and the tablet flag goes.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 400f, 68, 152, ScreenSizeType.Medium, true, true, false)]
    [InlineData(2048, 1536, 264f, 197, 147, ScreenSizeType.Large, true, false, true)]
    [InlineData(2048, 1536, 264f, 197, 147, ScreenSizeType.Large, false, false, false)]
    [InlineData(1920, 1080, 0f, -1, -1, ScreenSizeType.Small, false, false, false)]
    public void The_first_frame_measures_the_screen_in_millimetres(int w, int h, float dpi, int mmW, int mmH, ScreenSizeType type, bool mobile, bool phone, bool tablet)
    {
        bool wasMobile = runtimeIsMobile;
        try
        {
            // Set before the detector exists, so its first measurement already sees the value.
            runtimeIsMobile = mobile;
            using var f = new DeviceFixture();
            f.Rendering.screen.Set(w, h, dpi);
            var detector = f.Add<Recording>();
            f.Runtime.RunFrame();

            Assert.Equal((mmW, mmH), detector.deviceSize);
            Assert.Equal(type, detector.sizeType);
            Assert.Equal(phone, detector.isPhone);
            Assert.Equal(tablet, detector.isTablet);
            // The class is reported on the first frame even when it is Small, and after the size.
            Assert.Equal([$"size {mmW}x{mmH}", $"type {type}"], detector.calls);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed case does not pass its flag on to
            // later tests.
            runtimeIsMobile = wasMobile;
        }
    }

    [Fact]
    public void A_resized_window_reports_every_size_change_and_a_class_change_only_across_a_threshold()
    {
        using var f = new DeviceFixture();
        f.Rendering.screen.Set(1000, 500, 254); // 100 mm x 50 mm
        var detector = f.Add<Recording>();
        // Three frames at one size must give a single pair of calls, so an unchanged screen is not
        // reported again.
        f.Runtime.RunFrames(3);
        f.Rendering.screen.Set(1200, 500, 254); // 120 mm: still small
        f.Runtime.RunFrames(2);
        f.Rendering.screen.Set(1600, 500, 254); // 160 mm: large
        f.Runtime.RunFrame();

        Assert.Equal(["size 100x50", "type Small", "size 120x50", "size 160x50", "type Large"], detector.calls);
    }
}

/// <summary>
/// The name must match the one on the test class. Turning parallel runs off keeps other collections
/// from running while the static flag is changed.
/// </summary>
[CollectionDefinition("Static device state", DisableParallelization = true)]
public class StaticDeviceStateCollection;
