/*
 * Drives an FpsCounter inside a DeviceFixture frame by frame and reads its text back from the
 * first overlay label. The expected numbers rest on frames of 1/60 s of real time. Each test
 * builds its own fixture, so the countdown starts afresh.
 */
using Engine.Hosting;
using Engine;
using Kestrelworks.Performance;

namespace Game.Tests.Platform;

public class FpsCounterTests
{
    private static string Shown(DeviceFixture f) => f.Rendering.GatherOverlay().overlay.TextAt(0);

    [Fact]
    public void The_rate_refreshes_every_half_second_of_game_time_with_the_quality_name_in_bold_yellow()
    {
        using var f = new DeviceFixture();
        f.Add<FpsCounter>();
        // 29 frames make 0.483 s, just short of a refresh; the 30th reaches 0.5 s.
        f.Runtime.RunFrames(29);
        Assert.Equal("0.00 FPS High", Shown(f));

        f.Runtime.RunFrames(1);
        Assert.Equal("60.00 FPS High", Shown(f));
        var label = f.Rendering.overlay.labels[0];
        Assert.Equal(new Engine.Rendering.Rect(5, 5, 100, 25), label.rect);
        Assert.True(label.style.bold);
        Assert.Equal(Color.FromBytes(255, 235, 4), label.style.normalTextColor);
    }

    /// <summary>
    /// At scale 0.5, 58 frames give 0.483 s of game time and 61 give 0.508 s; at scale 2, 13 give
    /// 0.433 s and 16 give 0.533 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 58, 61)] // about 60 frames, not 30
    [InlineData(2f, 13, 16)] // about 15 frames
    public void The_countdown_runs_on_game_time_while_the_rate_divides_by_real_time(float timeScale, int before, int at)
    {
        using var f = new DeviceFixture();
        f.Add<FpsCounter>();
        f.Runtime.time.timeScale = timeScale;
        f.Runtime.RunFrames(before);
        Assert.StartsWith("0.00 FPS", Shown(f));
        f.Runtime.RunFrames(at - before);
        Assert.StartsWith("60.00 FPS", Shown(f));
    }

    [Fact]
    public void With_time_stopped_the_display_never_refreshes()
    {
        using var f = new DeviceFixture();
        f.Add<FpsCounter>();
        // Frame 30 has already set a rate when time stops; after that only the quality name
        // follows its setting.
        f.Runtime.RunFrames(40);
        f.Rendering.quality.SetQualityLevel(2);
        f.Runtime.time.timeScale = 0;
        f.Runtime.RunFrames(300);
        Assert.Equal("60.00 FPS Low", Shown(f));
    }
}
