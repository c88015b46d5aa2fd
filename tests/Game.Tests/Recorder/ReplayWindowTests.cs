using Game.Level;

namespace Game.Tests.Recorder;

/// <summary>Which records a replay frame re-fires and restores: the closed window the playhead crossed, and the nearest record.</summary>
public class ReplayWindowTests
{
    /// <summary>A recording of <paramref name="frames"/> frames (0.5 s for 30), a probe holding the given records, the replay about to start.</summary>
    private static (RecorderHost r, ProbeRecordAndReplay probe) Replaying(int frames, params float[] times)
    {
        var r = RecorderHost.Boot();
        var probe = r.Add<ProbeRecordAndReplay>("Probe");
        r.RunFrames(1);
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(frames);
        r.Enter(LevelState.State.Fail);
        probe.Put(times);
        return (r, probe);
    }

    /// <summary>The playhead after <paramref name="frames"/> forward frames at speed 1, summed as the recorder sums it.</summary>
    private static float At(int frames)
    {
        float t = 0f;
        for (int i = 0; i < frames; i++) t += RecorderHost.Frame;
        return t;
    }

    [Fact]
    public void A_record_on_the_boundary_of_two_frames_is_fired_in_both_and_one_at_the_start_in_the_first()
    {
        var (r, probe) = Replaying(30, 0f, At(3), 0.4f);
        using var _ = r;
        r.Enter(LevelState.State.Replay);
        int start = r.Host.Frame;

        r.RunFrames(5);

        Assert.Equal([(start + 1, 0), (start + 3, 1), (start + 4, 1)], probe.processed);
    }

    [Fact]
    public void At_speed_three_one_frame_fires_every_record_of_three_recorded_frames_in_ascending_order()
    {
        var (r, probe) = Replaying(30, 0.005f, 0.02f, 0.03f, 0.045f, 0.2f);
        using var _ = r;
        r.Enter(LevelState.State.Replay);
        r.Host.Invoke(r.Recorder.IncreaseForwardSpeed);
        r.Host.Invoke(r.Recorder.IncreaseForwardSpeed);
        int start = r.Host.Frame;

        r.RunFrames(1);

        Assert.Equal([(start + 1, 0), (start + 1, 1), (start + 1, 2), (start + 1, 3)], probe.processed);
    }

    [Fact]
    public void Rewinding_fires_the_records_of_each_frame_in_ascending_time()
    {
        var (r, probe) = Replaying(30, 0.1f, 0.485f, 0.49f, 0.495f);
        using var _ = r;
        r.Host.Invoke(r.Recorder.IncreaseRewindSpeed);
        r.Enter(LevelState.State.Replay);
        Assert.Equal(0.5f, r.Recorder.currentTime, 6);
        int start = r.Host.Frame;

        r.RunFrames(1);

        Assert.Equal([(start + 1, 1), (start + 1, 2), (start + 1, 3)], probe.processed);
    }

    [Fact]
    public void A_single_record_is_fired_and_restored_only_in_the_frame_that_covers_its_time()
    {
        var (r, probe) = Replaying(30, 0.09f);
        using var _ = r;
        r.Enter(LevelState.State.Replay);
        int start = r.Host.Frame;

        r.RunFrames(29);

        // 0.09 s lies in the sixth frame's window, from 5/60 to 6/60 s.
        Assert.Equal([(start + 6, 0)], probe.processed);
        Assert.Equal([(start + 6, 0)], probe.restored);
    }

    [Fact]
    public void The_node_is_restored_only_when_the_nearest_record_changes_during_the_frame()
    {
        var (r, probe) = Replaying(30, 0f, 0.5f);
        using var _ = r;
        r.Enter(LevelState.State.Replay);
        int start = r.Host.Frame;

        r.RunFrames(29);

        // The nearest record turns from the first to the second once the playhead is past 0.25 s (at 0.25 s the
        // tie keeps the first): in the 16th frame.
        Assert.Equal([(start + 16, 1)], probe.restored);
    }

    [Fact]
    public void No_record_replays_nothing()
    {
        var (r, probe) = Replaying(30);
        using var _ = r;
        r.Enter(LevelState.State.Replay);
        r.RunFrames(29);
        Assert.Empty(probe.processed);
        Assert.Empty(probe.restored);
        Assert.Equal(0, probe.GetRecordIndexClosestToTime(1f));
        Assert.Equal(0, probe.GetRecordsBetween(0f, 1f).count);
    }

    [Theory]
    [InlineData(0.375f, 0)]  // halfway between the first and the second: the lower index wins
    [InlineData(0.5f, 1)]    // a pose sample and a captured signal at the same time: the earlier in the list
    [InlineData(0.625f, 1)]
    [InlineData(0.7f, 3)]
    [InlineData(-1f, 0)]
    [InlineData(5f, 3)]
    public void The_nearest_record_is_the_lowest_index_on_a_tie(float time, int expected)
    {
        var (r, probe) = Replaying(1, 0.25f, 0.5f, 0.5f, 0.75f);
        using var _ = r;
        Assert.Equal(expected, probe.GetRecordIndexClosestToTime(time));
    }

    [Fact]
    public void The_bisecting_look_ups_agree_with_a_scan_of_the_whole_list()
    {
        var random = new Random(7);
        var times = new float[200];
        float t = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            // Still stretches and shared times, as recordings have them.
            if (random.Next(4) != 0) t += (float)random.NextDouble() * 0.05f;
            times[i] = t;
        }
        var (r, probe) = Replaying(1, times);
        using var _ = r;

        for (int q = 0; q < 2000; q++)
        {
            float a = (float)(random.NextDouble() * (t + 0.2) - 0.1);
            float b = random.Next(5) == 0 ? times[random.Next(times.Length)] : (float)(random.NextDouble() * (t + 0.2) - 0.1);

            int nearest = 0;
            for (int i = 1; i < times.Length; i++)
                if (MathF.Abs(times[i] - a) < MathF.Abs(times[nearest] - a)) nearest = i;
            Assert.Equal(nearest, probe.GetRecordIndexClosestToTime(a));

            var expected = new List<int>();
            for (int i = 0; i < times.Length; i++)
                if (times[i] >= MathF.Min(a, b) && times[i] <= MathF.Max(a, b)) expected.Add(i);
            var window = probe.GetRecordsBetween(a, b);
            var found = new List<int>();
            for (int i = 0; i < window.count; i++) found.Add(window.start + i);
            Assert.Equal(expected, found);
            Assert.Equal(window.count, probe.GetRecordsBetween(b, a).count);
        }
    }
}
