/*
 * Tests the measuring tools themselves on signals whose right answer can be worked out by hand.
 * Signals are made in one channel, interleaved by Stereo and passed to Loudness or SoundMeasures;
 * the last test writes a WAV file and reads its bytes back. Other audio tests rely on these
 * measures for their bounds.
 */
using Engine.Audio.Analysis;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class SoundMeasuresTests
{
    /// <summary>
    /// Frame i lands at 2i for the left and 2i + 1 for the right. Without a right channel the left
    /// is used twice; a given one must be at least as long as the left.
    /// </summary>
    private static float[] Stereo(float[] left, float[]? right = null)
    {
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            interleaved[2 * i] = left[i];
            interleaved[2 * i + 1] = right is null ? left[i] : right[i];
        }
        return interleaved;
    }

    /// <summary>
    /// The length is cut down to whole samples: 0.1 s at 48000 Hz gives 4800. The oscillator fills
    /// the array at full scale and the loop then scales it.
    /// </summary>
    private static float[] Tone(float frequency, float amplitude, double seconds, int rate = AudioFixture.Rate)
    {
        var tone = new float[(int)(seconds * rate)];
        Oscillator.Render(tone, Waveform.Sine, frequency, rate);
        for (int i = 0; i < tone.Length; i++) tone[i] *= amplitude;
        return tone;
    }

    [Theory]
    [InlineData(48000, 1.0, true, 0.0)]      // the meters' reference: a full-scale 997 Hz tone in both channels
    [InlineData(48000, 1.0, false, -3.01)]   // in one channel only
    [InlineData(48000, 0.1, true, -20.0)]
    [InlineData(32000, 0.1, true, -20.0)]    // the filters are made for the rate
    [InlineData(44100, 0.1, true, -20.0)]
    public void Steady_tone_reads_its_level_in_lufs(int rate, double amplitude, bool bothChannels, double lufs)
    {
        var tone = Tone(997f, (float)amplitude, 2.0, rate);

        // One silent channel halves the power, which is 10 log10(0.5) = -3.01 dB; a tenth of the
        // amplitude is -20 dB.
        double measured = Loudness.MaxMomentary(Stereo(tone, bothChannels ? tone : new float[tone.Length]), 2, rate);

        Assert.Equal(lufs, measured, 0.1);
    }

    [Fact]
    public void Loudest_400_ms_decide_and_a_shorter_sound_counts_the_silence_in_its_window()
    {
        var tone = Tone(997f, 0.1f, 0.1);
        var burst = new float[AudioFixture.Rate];
        // The tone lasts 0.1 s and starts 0.5 s into a second of silence, so a 0.4 s window can
        // hold all of it.
        tone.CopyTo(burst, 24000);

        Assert.Equal(-26.0, Loudness.MaxMomentary(Stereo(burst), 2, AudioFixture.Rate), 0.2); // a quarter of the window: -6 dB
        // 2000 values are 1000 stereo frames, about 21 ms and far shorter than the window; the
        // meter must still answer, with its silence value.
        Assert.Equal(Loudness.Silence, Loudness.MaxMomentary(new float[2000], 2, AudioFixture.Rate));
    }

    [Fact]
    public void Step_finds_a_click_but_not_a_loud_bright_sound_and_counts_an_opening_mid_signal()
    {
        var bright = new float[4800];
        // At 3000 Hz a wave takes 16 samples, so neighbours differ by up to 0.195. A plain
        // difference would look like a click; the measure must see that the jumps around it are as
        // large.
        for (int i = 0; i < bright.Length; i++) bright[i] = 0.5f * MathF.Sin(MathF.Tau * 3000f * i / AudioFixture.Rate);
        float natural = SoundMeasures.MaxStep(Stereo(bright), 2, AudioFixture.Rate, out _);
        var clicked = (float[])bright.Clone();
        // The offset stays on from sample 2400 to the end, so there is a single break, and it must
        // be reported at that frame.
        for (int i = 2400; i < clicked.Length; i++) clicked[i] += 0.3f;

        float click = SoundMeasures.MaxStep(Stereo(clicked), 2, AudioFixture.Rate, out int where);
        // a tone cut in at the top of its wave (a quarter of its 218-sample period)
        float opening = SoundMeasures.MaxStep(Stereo(Tone(220f, 0.5f, 0.1)[55..]), 2, AudioFixture.Rate, out int first);

        Assert.True(natural < 0.1f, $"natural {natural}");
        Assert.True(click > 0.2f && click > 2 * natural, $"click {click}, natural {natural}");
        Assert.Equal(2400, where);
        Assert.True(opening > 0.45f, $"opening {opening}");
        // The first sample is compared with silence, so a sound that opens at its peak counts as a
        // step at frame 0.
        Assert.Equal(0, first);
    }

    [Fact]
    public void Dc_tail_and_top_band_measures()
    {
        // 440 Hz for one second is a whole number of waves, which average to zero and leave just
        // the added 0.1.
        var offset = Tone(440f, 0.5f, 1.0);
        for (int i = 0; i < offset.Length; i++) offset[i] += 0.1f;
        var fading = new float[48000];
        for (int i = 0; i < 12000; i++) fading[i] = 0.5f * MathF.Sin(i * 0.1f);
        var white = new float[48000];
        var noise = new NoiseSource(9);
        for (int i = 0; i < white.Length; i++) white[i] = noise.Next();

        Assert.Equal(0.1f, SoundMeasures.Dc(Stereo(offset), 2), 3);
        // 12000 of 48000 samples hold the tone, so the silent end is 36000 / 48000 = 0.75.
        Assert.Equal(0.75, SoundMeasures.SilentTail(Stereo(fading), 2), 2);
        Assert.Equal(10 * Math.Log10(1 / 3.0), SoundMeasures.HighBandShare(Stereo(white), 2, 48000), 0.5); // 16..24 kHz of 0..24
        Assert.True(SoundMeasures.HighBandShare(Stereo(Tone(1000f, 0.5f, 1.0)), 2, 48000) < -70); // its abrupt start is all it has up there
    }

    [Fact]
    public void Wav_file_holds_16_bit_frames_that_read_back()
    {
        string path = Path.Combine(Path.GetTempPath(), "rollway-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // Four values in two channels are two frames. At two bytes each they add 8 bytes to
            // the 44 of the header.
            WavFile.Write(path, [0f, 0.5f, -1f, 2f], 2, 32000);

            var bytes = File.ReadAllBytes(path);
            Assert.Equal(44 + 8, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(32000, BitConverter.ToInt32(bytes, 24));
            // Samples are scaled by 32767 and rounded, 0.5 to 16384; the 2 is beyond full scale
            // and must be held at 32767 and not wrap round.
            Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(bytes, 44 + 2 * i)));
        }
        finally
        {
            // Runs after a failed check too, so no file is left in the temp folder.
            File.Delete(path);
        }
    }
}
