/*
 * Checks AudioBusVolume, which applies a volume to an audio bus at once and writes it to the save
 * about a second after the last change. Tests read the bus from the AudioModule, the saved value
 * from GameSaveService, and count saves by their log line. Time is driven by RunFrames at 60
 * frames a second, so 62 frames are just over the wait. Most tests first let the boot's own save
 * pass and then compare against the count taken there.
 */
using Engine.Audio;
using Game.Audio;
using Game.SaveSystem;
using Game.Tests.Support;

namespace Game.Tests.Audio;

public class AudioBusVolumeTests
{
    private static Bus Master(GameHost host) => host.Runtime.Module<AudioModule>().system.GetBus("bus:/");

    /// <summary>
    /// Resolved by id from the common scene's container, which must exist by then.
    /// </summary>
    private static IVolumeController MasterVolume(GameHost host) => host.Composition.common!.ResolveId<IVolumeController>("MasterVolume");

    /// <summary>
    /// Counts exact log lines, so a change of that message's wording breaks the save counts in this
    /// class.
    /// </summary>
    private static int Saves(GameHost host) => host.LogLines().Count(line => line == "Game data are saved");

    [Fact]
    public void The_master_volume_is_the_component_of_the_common_scene_bound_under_its_id()
    {
        using var host = AudioRig.Boot();
        Assert.Same(host.Find<AudioBusVolume>(), MasterVolume(host));
        Assert.Equal("bus:/", host.Find<AudioBusVolume>().busPath);
    }

    [Fact]
    public void A_first_run_sets_the_bus_to_full_volume_and_saves_it_a_second_later()
    {
        using var host = GameHost.Boot();
        // A value other than full volume shows that the 1 read below was set by the component.
        Master(host).volume = 0.3f;

        host.RunFrames(1);
        Assert.Equal(1f, Master(host).volume);
        // The bus is set, but the wait has just begun and nothing is saved.
        Assert.Null(host.Resolve<GameSaveService>().GetVolume());

        host.RunFrames(62);
        Assert.Equal(1f, host.Resolve<GameSaveService>().GetVolume());
        Assert.Equal(1, Saves(host));
    }

    [Fact]
    public void The_saved_volume_comes_back_on_the_next_run()
    {
        // A fresh directory for each run, shared by the two hosts so that the second reads what
        // the first saved.
        string data = Path.Combine(Path.GetTempPath(), "rollway-volume-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = AudioRig.Boot(dataDirectory: data))
            {
                MasterVolume(first).SetVolume(0.35f);
                // 70 frames are about 1.17 s, past the wait, so the save is written before the
                // first host is disposed.
                first.RunFrames(70);
            }
            using var second = GameHost.Boot(dataDirectory: data);
            second.RunFrames(1);
            Assert.Equal(0.35f, Master(second).volume, 5);
            Assert.Equal(0.35f, MasterVolume(second).GetVolume(), 5);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void A_volume_out_of_range_is_clamped_on_the_bus_and_saved_clamped(float asked, float expected)
    {
        using var host = AudioRig.Boot();
        // Lets the first-run save happen, so that one more save later can come from SetVolume
        // alone.
        host.RunFrames(70);
        int saves = Saves(host);

        MasterVolume(host).SetVolume(asked);

        // Read before another frame runs: the clamped value is on the bus at once.
        Assert.Equal(expected, Master(host).volume, 5);
        Assert.Equal(expected, MasterVolume(host).GetVolume(), 5);
        host.RunFrames(62);
        Assert.Equal(expected, host.Resolve<GameSaveService>().GetVolume()!.Value, 5);
        Assert.Equal(saves + 1, Saves(host));
    }

    [Fact]
    public void Changes_less_than_a_second_apart_are_saved_once_a_second_after_the_last()
    {
        using var host = AudioRig.Boot();
        host.RunFrames(70);
        int saves = Saves(host);
        var volume = MasterVolume(host);

        volume.SetVolume(0.8f);
        // 24 frames are 0.4 s, short of the wait, so the next change starts it anew.
        host.RunFrames(24);
        volume.SetVolume(0.6f);
        host.RunFrames(24);
        volume.SetVolume(0.2f);
        // 0.9 s after the last change, 1.7 s after the first: nothing yet
        host.RunFrames(54);
        Assert.Equal(saves, Saves(host));

        // 54 + 8 = 62 frames after the last change, about 1.03 s.
        host.RunFrames(8);
        Assert.Equal(saves + 1, Saves(host));
        Assert.Equal(0.2f, host.Resolve<GameSaveService>().GetVolume()!.Value, 5);
        // Two more seconds pass without a second save.
        host.RunFrames(120);
        Assert.Equal(saves + 1, Saves(host));
    }

    [Fact]
    public void The_wait_is_in_real_time_so_a_stopped_game_clock_does_not_delay_the_save()
    {
        using var host = AudioRig.Boot();
        host.RunFrames(70);
        // Stops scaled game time; a wait measured on that clock would not end.
        host.Runtime.time.timeScale = 0f;
        int saves = Saves(host);

        MasterVolume(host).SetVolume(0.5f);
        host.RunFrames(62);

        Assert.Equal(saves + 1, Saves(host));
    }

    [Fact]
    public void A_path_that_names_no_bus_ignores_changes_until_it_is_set_to_a_bus()
    {
        using var host = GameHost.Boot();
        var component = host.Find<AudioBusVolume>();
        component.busPath = "bus:/Nowhere";
        host.RunFrames(70);

        component.SetVolume(0.3f);
        // Without a bus the volume reads as 0, and the master bus keeps its own.
        Assert.Equal(0f, component.GetVolume());
        Assert.Equal(1f, Master(host).volume);

        component.busPath = "bus:/Music";
        // The Music bus shows its own 0.7: the 0.3 asked for while there was no bus was dropped,
        // not kept for later.
        Assert.Equal(0.7f, component.GetVolume(), 5);
        component.SetVolume(0.3f);
        Assert.Equal(0.3f, host.Runtime.Module<AudioModule>().system.GetBus("bus:/Music").volume, 5);
        Assert.Equal(1f, Master(host).volume);
    }
}
