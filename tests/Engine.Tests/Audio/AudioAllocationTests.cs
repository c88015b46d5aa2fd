using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioAllocationTests
{
    [Fact]
    public void Steady_audio_update_with_parameter_changes_allocates_nothing()
    {
        using var system = AudioFixture.Create(out _);
        var music = AudioFixture.Start(system, "event:/Music");
        AudioFixture.Start(system, "event:/SFX/Hum");
        AudioFixture.Start(system, "event:/SFX/UiHum");
        var bus = system.GetBus("bus:/SFX");
        for (int i = 0; i < 30; i++) system.Update(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++)
        {
            music.SetParameterById(AudioFixture.SpeedId, frame % 120 < 60 ? 1f : -2f);
            music.SetParameterById(AudioFixture.CutoffId, frame % 7 / 7f);
            music.SetParameterById(AudioFixture.LayerId, frame / 200);
            bus.volume = 0.5f + frame % 2 * 0.25f;
            _ = music.isPlaying;
            system.Update(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
