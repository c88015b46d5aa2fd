/*
 * Checks what the mixer plays by starting fixture events and measuring the pulled samples: peak
 * for loudness, RMS for level and an estimated frequency for which sound is heard. Time moves on
 * when a test pulls audio or calls Update, so the order of starts, parameter changes and pulls
 * decides what each measurement covers. Several tests pull and drop a short stretch after a
 * change, to get past its ramp. Each test creates its own system, so no playing instance or bus
 * volume carries over.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void One_shot_ends_by_itself_and_a_loop_plays_until_stopped()
    {
        using var system = AudioFixture.Create(out _);
        var shot = AudioFixture.Start(system, "event:/SFX/Low");   // 0.2 s
        var loop = AudioFixture.Start(system, "event:/SFX/Hum");   // 0.5 s loop

        // Sixty steps make one second: well past the 0.2 s shot and twice round the 0.5 s loop.
        // Update alone moves playback on here, without a pull.
        for (int frame = 0; frame < 60; frame++) system.Update(1f / 60f);

        Assert.False(shot.isPlaying);
        Assert.True(loop.isPlaying);
        Assert.True(AudioFixture.Peak(AudioFixture.Pull(system, 0.1)) > 0.4f);
    }

    [Fact]
    public void Stop_with_fade_out_keeps_playing_for_the_fade_and_immediate_stop_silences_at_once()
    {
        using var system = AudioFixture.Create(out _);
        var faded = AudioFixture.Start(system, "event:/SFX/Hum");  // fades over 0.1 s
        var cut = AudioFixture.Start(system, "event:/SFX/UiHum");
        // Lets both loops play for a moment, so that the stops act on sounds already under way.
        system.Update(0.05f);

        faded.Stop(AudioStopMode.AllowFadeOut);
        cut.Stop(AudioStopMode.Immediate);

        // The states change with the Stop call itself, before more audio is mixed: a fade reports
        // Stopping until it is over, while an immediate stop goes straight to Stopped.
        Assert.Equal(AudioPlaybackState.Stopping, faded.playbackState);
        Assert.Equal(AudioPlaybackState.Stopped, cut.playbackState);
        var fading = AudioFixture.Left(AudioFixture.Pull(system, 0.15));
        Assert.True(AudioFixture.Peak(fading.AsSpan(0, 960)) > 0.3f);        // still heard at first
        // Sample 5 × 960 = 4800 is the 0.1 s point at 48000 frames a second, where the fade ends.
        Assert.True(AudioFixture.Peak(fading.AsSpan(5 * 960, 960)) < 0.01f); // silent after 0.1 s
        Assert.False(faded.isPlaying);
    }

    [Fact]
    public void Restarting_a_loop_starts_it_from_the_beginning()
    {
        using var system = AudioFixture.Create(out _);
        var hum = AudioFixture.Start(system, "event:/SFX/Hum");
        var first = AudioFixture.Left(AudioFixture.Pull(system, 0.01));
        // Moves the loop 0.133 s in altogether, inside its 0.5 s length, so that a restart that
        // kept its position would give other samples.
        AudioFixture.Pull(system, 0.123);

        hum.Start();

        // Compared sample by sample, so the restart must repeat the opening of the first start
        // exactly, including any fade-in.
        Assert.Equal(first, AudioFixture.Left(AudioFixture.Pull(system, 0.01)));
    }

    [Theory]
    [InlineData("None", 220)]
    [InlineData("Bronze", 220)]
    [InlineData("Silver", 1760)]
    [InlineData("Gold", 1760)]
    public void Labelled_parameter_chooses_the_variant(string medal, double frequency)
    {
        using var system = AudioFixture.Create(out _);
        var win = system.GetEvent("event:/SFX/Win").CreateInstance();
        // Set before Start, so the right layer plays from the first sample with no cross-fade in
        // the measurement.
        win.SetParameterByLabel("medal", medal);

        win.Start();

        var heard = AudioFixture.Left(AudioFixture.Pull(system, 0.1));
        // The tolerance is 5 percent, 11 Hz at 220 and 88 Hz at 1760, so the two variants can't be
        // mistaken for each other.
        Assert.Equal(frequency, AudioFixture.Frequency(heard), frequency * 0.05);
        Assert.True(AudioFixture.Peak(heard) > 0.9f);
    }

    [Fact]
    public void Layers_cross_fade_when_their_condition_changes()
    {
        using var system = AudioFixture.Create(out _);
        var music = system.GetEvent("event:/Music").CreateInstance();
        music.Start();
        Assert.Equal(220, AudioFixture.Frequency(AudioFixture.Left(AudioFixture.Pull(system, 0.2))), 10.0);

        // Changing the parameter on a playing instance moves it from the 220 Hz layer to the 1760
        // Hz one.
        music.SetParameterById(AudioFixture.LayerId, 1f);
        var during = AudioFixture.Left(AudioFixture.Pull(system, 0.1));
        var after = AudioFixture.Left(AudioFixture.Pull(system, 0.3));

        Assert.True(AudioFixture.Peak(during) > 0.5f); // no gap while fading
        // Only the second half of the last pull is measured, when the old layer has faded out and
        // no longer disturbs the frequency estimate.
        Assert.Equal(1760, AudioFixture.Frequency(after.AsSpan(after.Length / 2).ToArray()), 40.0);
    }

    [Fact]
    public void Bus_volume_scales_the_mix_down_its_tree()
    {
        using var system = AudioFixture.Create(out _);
        AudioFixture.Start(system, "event:/SFX/UiHum");
        float full = AudioFixture.Peak(AudioFixture.Pull(system, 0.1));

        system.GetBus("bus:/SFX").volume = 0.5f;
        AudioFixture.Pull(system, 0.02); // the change ramps over one block
        float half = AudioFixture.Peak(AudioFixture.Pull(system, 0.1));
        // The event plays on a bus below "bus:/SFX", which is itself below "bus:/", so the volumes
        // multiply: 0.5 × 0.5 leaves a quarter of the first peak.
        system.GetBus("bus:/").volume = 0.5f;
        AudioFixture.Pull(system, 0.02);
        float quarter = AudioFixture.Peak(AudioFixture.Pull(system, 0.1));

        Assert.Equal(0.5, full, 0.01);
        Assert.Equal(full * 0.5, half, 0.005);
        Assert.Equal(full * 0.25, quarter, 0.005);
        Assert.Equal(0.5f, system.GetBus("bus:/").volume);
    }

    [Fact]
    public void Negative_speed_plays_the_sound_backwards()
    {
        using var system = AudioFixture.Create(out _);
        // Rendered separately to learn the length in frames; the pull below then covers exactly
        // one pass of the sound.
        var buffer = Synthesizer.Render(system.project.FindSound("chirp")!, AudioFixture.Rate);
        var chirp = system.GetEvent("event:/SFX/Chirp").CreateInstance();
        chirp.SetParameterById(AudioFixture.SpeedId, -1f);

        chirp.Start();
        var heard = AudioFixture.Left(AudioFixture.Pull(system, (double)buffer.frameCount / AudioFixture.Rate));

        // what the mix holds: the render in 16-bit steps
        Assert.True(system.TryGetRenderedSound("chirp", out var stored));
        var played = stored.ToPcm();
        Assert.Equal(buffer.frameCount, played.frameCount);
        // Frame i of the output must equal frame frameCount - 1 - i of the sound, so the first
        // frame heard is the last one stored. Checking one frame in 97 keeps the number of
        // assertions low while still spanning the whole sound.
        for (int i = 0; i < played.frameCount; i += 97)
            Assert.Equal(played.samples[played.frameCount - 1 - i], heard[i], 5);
        // The pull ended exactly on the last frame; a little more time lets the instance notice
        // that it has finished.
        system.Update(0.01f);
        Assert.False(chirp.isPlaying);
    }

    [Fact]
    public void Double_speed_raises_the_pitch_an_octave_and_halves_the_length()
    {
        using var system = AudioFixture.Create(out _);
        var music = system.GetEvent("event:/Music").CreateInstance();
        music.SetParameterById(AudioFixture.SpeedId, 2f);
        music.Start();

        // The 220 Hz layer read at twice the speed sounds at 440 Hz.
        Assert.Equal(440, AudioFixture.Frequency(AudioFixture.Left(AudioFixture.Pull(system, 0.2))), 10.0);
    }

    [Fact]
    public void Cutoff_curve_muffles_the_sound()
    {
        using var system = AudioFixture.Create(out _);
        var music = system.GetEvent("event:/Music").CreateInstance();
        music.SetParameterById(AudioFixture.LayerId, 1f); // the 1760 Hz layer
        music.Start();
        float open = AudioFixture.Rms(AudioFixture.Pull(system, 0.2));

        music.SetParameterById(AudioFixture.CutoffId, 0f); // 150 Hz
        // Dropped, so that the filter has reached its new cutoff before the level is measured.
        AudioFixture.Pull(system, 0.05);
        float muffled = AudioFixture.Rms(AudioFixture.Pull(system, 0.2));

        // A factor of 0.05 is about 26 dB down, which the 1760 Hz tone reaches because it lies far
        // above the 150 Hz cutoff.
        Assert.True(muffled < open * 0.05f, $"open {open}, muffled {muffled}");
    }

    [Fact]
    public void Instance_limit_fades_out_the_oldest_and_a_stop_command_ends_its_target()
    {
        using var system = AudioFixture.Create(out _);
        var first = AudioFixture.Start(system, "event:/SFX/Single");
        var second = AudioFixture.Start(system, "event:/SFX/Single");
        var hum = AudioFixture.Start(system, "event:/SFX/Hum");

        // "Hush" lists "Hum" among the events it stops, so starting it is enough to send the loop
        // into its fade.
        AudioFixture.Start(system, "event:/SFX/Hush");

        Assert.Equal(AudioPlaybackState.Stopping, first.playbackState);
        Assert.Equal(AudioPlaybackState.Playing, second.playbackState);
        Assert.Equal(AudioPlaybackState.Stopping, hum.playbackState);
        // Longer than the 0.1 s fade of the loop, so it has ended by the next check.
        system.Update(0.3f);
        Assert.False(hum.isPlaying);
    }

    [Fact]
    public void Full_pool_reuses_the_oldest_released_one_shot_and_refuses_when_nothing_is_released()
    {
        using var system = AudioFixture.Create(out _); // 16 instances
        var low = system.GetEvent("event:/SFX/Low");
        var oldest = low.CreateInstance();
        oldest.Start();
        oldest.Release();
        // Starts at 1 because the released one already holds a slot: 1 + 15 fills the pool of 16.
        // These are neither started nor released, and they still count.
        for (int i = 1; i < 16; i++) low.CreateInstance();

        // The released shot is still sounding, but nobody holds on to it any more, so its slot is
        // taken and its handle turns invalid.
        var extra = low.CreateInstance();

        Assert.True(extra.isValid);
        Assert.False(oldest.isValid);
        // Now all 16 slots belong to instances that were not released, so there is nothing left to
        // reuse.
        var error = Assert.Throws<AudioException>(() => low.CreateInstance());
        Assert.Contains("Too many event instances (16)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sixteen_bit_stream_matches_the_float_mix()
    {
        // Reading moves a stream on, so the two formats are read from two systems that start the
        // same event.
        using var a = AudioFixture.Create(out _);
        using var b = AudioFixture.Create(out _);
        AudioFixture.Start(a, "event:/SFX/Hum");
        AudioFixture.Start(b, "event:/SFX/Hum");
        var floats = new float[2000];
        var shorts = new short[2000];

        a.stream.Read(floats);
        b.stream.Read(shorts);

        // Full scale is 32767, and one step of difference is allowed for rounding.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(floats[i] * 32767f, shorts[i], 1.0);
    }
}
