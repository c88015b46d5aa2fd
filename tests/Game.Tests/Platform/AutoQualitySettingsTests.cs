/*
 * Drives the automatic quality setting with simulated frame rates and checks which quality index
 * results, where a higher index is a cheaper level. The setting averages five measurements of two
 * seconds each and moves one step when the average is below 25 or above 120 frames per second.
 * Tests change the rate through timeScale, which alters the frame time but not the number of
 * frames a test has to run.
 */
using System.Reflection;
using Kestrelworks.Performance;

namespace Game.Tests.Platform;

public class AutoQualitySettingsTests
{
    [Fact]
    public void At_sixty_frames_per_second_the_level_never_changes()
    {
        using var f = new DeviceFixture();
        f.Add<AutoQualitySettings>();
        // 25 seconds cover two full rounds of five measurements.
        f.Runtime.RunFrames(60 * 25);
        Assert.Equal(0, f.Rendering.quality.currentIndex);
    }

    [Fact]
    public void A_low_rate_steps_once_to_the_cheaper_level_after_five_measurements_and_logs_it()
    {
        using var f = new DeviceFixture();
        f.Add<AutoQualitySettings>();
        f.Runtime.time.timeScale = 3f; // frames of 0.05 s of frame time: 20 per second
        f.Runtime.RunFrame(); // first frame: start only
        // At 0.05 s a frame, a measurement takes 40 frames and a round 200. After 180 frames the
        // fifth is half done, so nothing may have changed; the 25 frames below complete it.
        f.Runtime.RunFrames(4 * 40 + 20);
        Assert.Equal(0, f.Rendering.quality.currentIndex);

        f.Runtime.RunFrames(25);
        Assert.Equal(1, f.Rendering.quality.currentIndex);
        Assert.True(f.Runtime.log.Contains("Quality settings changed. Level is now : Medium"));

        // Brings the total to 425 frames, past the end of the second round at 400.
        f.Runtime.RunFrames(220);
        Assert.Equal(2, f.Rendering.quality.currentIndex);
        f.Runtime.RunFrames(400); // the last level stays
        Assert.Equal(2, f.Rendering.quality.currentIndex);
    }

    [Fact]
    public void A_high_rate_steps_back_towards_the_first_level_and_stops_there()
    {
        using var f = new DeviceFixture();
        f.Rendering.quality.SetQualityLevel(1);
        f.Add<AutoQualitySettings>();
        f.Runtime.time.timeScale = 0.4f; // 150 frames per second of frame time
        // One start frame, five measurements of 300 frames (two seconds at 150 per second) and ten
        // to spare. The 1600 below hold another full round, which must not go under index 0.
        f.Runtime.RunFrames(1 + 5 * 300 + 10);
        Assert.Equal(0, f.Rendering.quality.currentIndex);
        f.Runtime.RunFrames(1600);
        Assert.Equal(0, f.Rendering.quality.currentIndex);
    }

    [Theory]
    [InlineData(125f, 1)] // exactly 25 on average
    [InlineData(600f, 1)] // exactly 120
    [InlineData(124.9f, 2)]
    [InlineData(600.1f, 0)]
    public void The_bounds_themselves_change_nothing(float totalOfFive, int expectedIndex)
    {
        using var f = new DeviceFixture();
        // The middle level leaves room for a step either way.
        f.Rendering.quality.SetQualityLevel(1);
        var auto = f.Add<AutoQualitySettings>();
        // The first frame only starts the component, so the fields are set after it and the next
        // frame evaluates them: 124.9 / 5 = 24.98 steps down, 600.1 / 5 = 120.02 steps up.
        f.Runtime.RunFrame();
        Set(auto, "_measureCount", 5);
        Set(auto, "_totalFps", totalOfFive);

        f.Runtime.RunFrame();

        Assert.Equal(expectedIndex, f.Rendering.quality.currentIndex);
        // A finished round is cleared even when the level stays. The casts unbox, so they need the
        // fields to be exactly int and float.
        Assert.Equal(0, (int)Get(auto, "_measureCount"));
        Assert.Equal(0f, (float)Get(auto, "_totalFps"));
    }

    /// <summary>
    /// Looks up a private field by name on the object's own class. Renaming the field makes the
    /// lookup return null, and the test then fails at run time, not when it is compiled.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    private static object Get(object target, string field) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(target)!;
}

/// <summary>
/// Runs the whole game, not a bare component, so it also shows that the shipped set-up contains the
/// automatic setting.
/// </summary>
public class GameQualityTests
{
    [Fact]
    public void The_game_as_it_ships_steps_its_quality_down_when_its_frames_come_slowly()
    {
        using var host = Support.GameHost.Boot().RunToMainMenu();
        var quality = host.Runtime.Module<Engine.Rendering.RenderingModule>().quality;
        Assert.Equal(0, quality.GetQualityLevel());

        // each frame now counts three steps of frame time: 20 frames per second, as a slow machine gives
        host.Runtime.time.timeScale = 3f;
        // Five measurements at this rate take about 200 frames, so 300 leaves some slack.
        host.RunUntil(() => quality.GetQualityLevel() == 1, 300, "a cheaper quality level");

        Assert.True(host.LogContains("Quality settings changed. Level is now : " + quality.currentName));
    }
}
