/*
 * Runs an audio system for 600 frames with parameters and a bus volume changing throughout, and
 * requires that the second such run allocates nothing.
 */
using Engine.Audio;
using Engine.Core;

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
        void Frames()
        {
            for (int frame = 0; frame < 600; frame++)
            {
                music.SetParameterById(AudioFixture.SpeedId, frame % 120 < 60 ? 1f : -2f);
                music.SetParameterById(AudioFixture.CutoffId, frame % 7 / 7f);
                // Integer division steps the layer through 0, 1 and 2 at frames 0, 200 and 400:
                // the low loop, the high loop, then a value that neither layer of the event
                // accepts.
                music.SetParameterById(AudioFixture.LayerId, frame / 200);
                bus.volume = 0.5f + frame % 2 * 0.25f;
                _ = music.isPlaying;
                system.Update(1f / 60f);
            }
        }
        // every path measured below once before, so nothing is done for the first time while counted
        Frames();

        long allocated = AllocationMeter.BytesAllocatedBy(Frames);

        Assert.Equal(0, allocated);
        Assert.True(music.isPlaying);
    }
}
