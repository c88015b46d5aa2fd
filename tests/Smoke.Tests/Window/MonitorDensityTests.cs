/*
 * Checks when MonitorDensity calls the query it is given and when it repeats the last answer. Each
 * fake query counts its calls and returns a value that depends on the count, so a repeated
 * question shows in the result too.
 */
using Engine.Raylib;

namespace Smoke.Tests.Window;

public class MonitorDensityTests
{
    [Fact]
    public void The_monitor_is_asked_again_once_every_refresh_and_its_answer_is_kept_between()
    {
        int asked = 0;
        // The first answer is 97 and the second 98.
        var density = new MonitorDensity(() => (96f + ++asked, 1f));

        var first = density.Read(1280, 720, false);
        // Starts at 1 because the read above was the first of the RefreshFrames reads that share
        // one answer.
        for (int frame = 1; frame < MonitorDensity.RefreshFrames; frame++)
            Assert.Equal(first, density.Read(1280, 720, false));
        Assert.Equal(1, asked);

        // a window dragged to another monitor is seen at the next refresh
        Assert.Equal((98f, 1f), density.Read(1280, 720, false));
        Assert.Equal(2, asked);
    }

    /// <summary>
    /// Each row changes just one of the three arguments from 1280, 720, false.
    /// </summary>
    public static TheoryData<int, int, bool> Changes => new()
    {
        { 1920, 720, false },
        { 1280, 1080, false },
        { 1280, 720, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_new_size_or_full_screen_asks_the_monitor_at_once(int width, int height, bool fullScreen)
    {
        int asked = 0;
        var density = new MonitorDensity(() => (++asked * 100f, 1f));
        density.Read(1280, 720, false);
        density.Read(1280, 720, false);

        Assert.Equal((200f, 1f), density.Read(width, height, fullScreen));
        // The changed values must be remembered, or this read would ask a third time and return
        // 300.
        Assert.Equal((200f, 1f), density.Read(width, height, fullScreen));
        Assert.Equal(2, asked);
    }
}
