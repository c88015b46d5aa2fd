using Engine.Core;
using Game.Audio;
using Game.Tests.Support;

namespace Game.Tests.Audio;

public class AudioAllocationTests
{
    [Fact]
    public void Steered_music_and_the_volume_cost_no_allocation_per_frame()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var volume = host.Find<AudioBusVolume>();
        host.Invoke(() => volume.SetVolume(0.6f));
        // four sends of the music's parameters, the volume read and set by a slider
        void Frames()
        {
            for (int i = 0; i < 240; i++)
            {
                host.RunFrames(1);
                volume.GetVolume();
            }
        }
        // past the save of the volume, and a few rounds of every path (the runtime's own first-use costs)
        host.RunFrames(240);
        Frames();

        long bytes = AllocationMeter.BytesAllocatedBy(Frames);

        Assert.True(bytes == 0, $"{bytes / 240.0:0.#} bytes per frame on the main menu with its music");
    }
}
