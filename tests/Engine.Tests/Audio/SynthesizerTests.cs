/*
 * Tests sound synthesis from the smallest piece up. Oscillators, noise, envelopes and the filter
 * are called directly, while whole sounds are parsed from inline JSON, rendered, and judged by
 * measuring the samples. Most checks use level, peak or mean within a tolerance; exact equality is
 * kept for repeatability, where the same input must give the same samples. The second class looks
 * at the faults a listener would hear: offset from zero, bumps at the loop point, tails cut short
 * and leftovers in reused buffers.
 */
using Engine.Audio.Loading;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// The expected levels are RMS values of full-scale shapes: 1/√2 = 0.7071 for a sine, 1 for a
    /// square, and 1/√3 = 0.5774 for both saw and triangle, whose values are spread evenly over
    /// -1..1.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.7071)]
    [InlineData(Waveform.Square, 1.0)]
    [InlineData(Waveform.Saw, 0.5774)]
    [InlineData(Waveform.Triangle, 0.5774)]
    public void Oscillator_shapes_have_their_textbook_level(Waveform wave, double rms)
    {
        // As many samples as the rate makes one second, so 441 Hz fits 441 whole cycles and no
        // partial cycle skews the level.
        var samples = new float[AudioFixture.Rate];

        Oscillator.Render(samples, wave, 441f, AudioFixture.Rate);

        Assert.Equal(rms, AudioFixture.Rms(samples), 0.02);
        Assert.InRange(AudioFixture.Peak(samples), 0.95f, 1.1f);
        Assert.Equal(441.0, AudioFixture.Frequency(samples), 2.0);
    }

    [Fact]
    public void Noise_is_spread_evenly_and_the_same_for_the_same_seed()
    {
        var a = new NoiseSource(7);
        var b = new NoiseSource(7);
        var c = new NoiseSource(8);
        var values = new float[20000];
        bool differs = false;
        for (int i = 0; i < values.Length; i++)
        {
            // All three sources must advance once per turn, or equal seeds would be compared at
            // different positions.
            values[i] = a.Next();
            Assert.Equal(values[i], b.Next());
            differs |= values[i] != c.Next();
        }

        Assert.True(differs);
        // With 20000 even draws about 100 land in the outermost 0.01 at each end, so missing
        // either range means the spread is wrong, not that luck was bad.
        Assert.InRange(values.Min(), -1f, -0.99f);
        Assert.InRange(values.Max(), 0.99f, 1f);
        Assert.Equal(1 / Math.Sqrt(3), AudioFixture.Rms(values), 0.01); // uniform in -1..1
    }

    /// <summary>
    /// Times are seconds from the note's start, with the release beginning at the gate, 1 s. At 1.1
    /// half of the 0.2 s release is left, and 0.5 squared times the sustain of 0.6 gives 0.15.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.01, 0.5)]     // half way up the attack
    [InlineData(0.02, 1.0)]     // top of the attack
    [InlineData(0.12, 0.6)]     // end of the decay: the sustain level
    [InlineData(0.5, 0.6)]      // held
    [InlineData(1.0, 0.6)]      // released here
    [InlineData(1.1, 0.15)]     // half way through the release: quadratic
    [InlineData(1.2, 0.0)]      // release over
    [InlineData(3.0, 0.0)]
    public void Envelope_rises_decays_holds_and_releases_to_zero(double time, double level)
    {
        var envelope = new EnvelopeDefinition(attack: 0.02f, decay: 0.1f, sustain: 0.6f, release: 0.2f);

        Assert.Equal(level, envelope.Evaluate((float)time, gate: 1f), 3);
    }

    /// <summary>
    /// The gate closes at 0.05 s, half way up a 0.1 s attack, so the release must start from 0.5
    /// and not from the sustain level of 1. It ends 0.1 s later, at 0.15 s. The check at 0.08 s
    /// catches an envelope that goes on climbing after the gate.
    /// </summary>
    [Fact]
    public void Note_released_before_its_attack_ends_fades_from_where_it_was()
    {
        var envelope = new EnvelopeDefinition(attack: 0.1f, decay: 0.1f, sustain: 1f, release: 0.1f);

        Assert.Equal(0.5f, envelope.Evaluate(0.05f, gate: 0.05f), 3);
        Assert.Equal(0.0, envelope.Evaluate(0.15f, gate: 0.05f), 6);
        Assert.True(envelope.Evaluate(0.08f, gate: 0.05f) < 0.5f);
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: A4 is 60 + 9 = 69, and Bb3 is 48
    /// + 10 = 58.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    public void Note_names_give_their_note_numbers(string name, int number) => Assert.Equal(number, NoteSequence.NoteNumber(name));

    /// <summary>
    /// One name has a letter outside A to G, one has no octave, and C10 would count to 132, above
    /// the MIDI top of 127.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => NoteSequence.NoteNumber(name));

    [Fact]
    public void Sequence_places_notes_rests_chords_and_velocities_on_the_beat()
    {
        // 120 bpm: half a second a beat
        var notes = NoteSequence.Parse("C4 E4:2 | - G4+B4@0.5", secondsPerBeat: 0.5f, defaultBeats: 1f, gate: 0.5f, repeat: 2, transpose: 12, out float total);

        // One pass is 1 + 2 + 1 + 1 = 5 beats, since the bar line takes no time and the chord
        // counts once. At half a second a beat that is 2.5 s, or 5 s for two passes.
        Assert.Equal(5f * 0.5f * 2, total);
        // Four notes a pass: C, E and the two of the chord. The rest makes no event.
        Assert.Equal(8, notes.Count);
        // The gate halves the sounding time, not the spacing: C4 lasts 0.25 s of its 0.5 s beat,
        // and E4:2 lasts 0.5 s of its 1 s. Transposing by 12 turns notes 60 and 64 into 72 and 76.
        Assert.Equal(new NoteEvent(0f, 0.25f, NoteSequence.MidiToFrequency(72), 1f), notes[0]);
        Assert.Equal(new NoteEvent(0.5f, 0.5f, NoteSequence.MidiToFrequency(76), 1f), notes[1]);
        // Both chord notes start after 1 + 2 + 1 beats, at 2 s.
        Assert.Equal(2f, notes[2].start);
        Assert.Equal(2f, notes[3].start);
        Assert.Equal(0.5f, notes[3].velocity);
        Assert.Equal(2.5f, notes[4].start); // second pass
    }

    [Fact]
    public void Rendering_is_deterministic_and_a_note_ends_in_silence()
    {
        var project = AudioProjectLoader.Parse("""
            { "banks": { "M": { "master": true } }, "buses": { "bus:/": {} },
              "sounds": { "hit": { "reverb": { "size": 0.4, "mix": 0.3 }, "tracks": [
                { "wave": "noise", "length": 0.05, "filter": { "type": "bandpass", "cutoff": 800, "cutoffTo": 3000, "time": 0.05 } },
                { "wave": "saw", "note": "E5", "length": 0.1, "sweep": { "from": 12, "to": 0, "time": 0.05 }, "envelope": { "release": 0.05 } } ] } } }
            """, "t.audio.json");
        var sound = project.FindSound("hit")!;

        // Both renders use the same sound object, so noise or filter state carried over from the
        // first would show up in the second.
        var first = Synthesizer.Render(sound, 44100);
        var second = Synthesizer.Render(sound, 44100);

        Assert.Equal(first.samples, second.samples);
        Assert.InRange(first.frameCount, 1, (int)MathF.Ceiling(sound.Length() * 44100)); // its tail below -60 dB is not kept
        Assert.True(first.Peak() > 0.05f);
        // The frame count serves as a sample index here, which is right only for one channel.
        Assert.True(AudioFixture.Peak(first.samples.AsSpan(first.frameCount - 64)) < 1e-3f);
    }

    [Fact]
    public void Looping_sound_has_its_exact_length_and_keeps_its_echo_across_the_loop_point()
    {
        var project = AudioProjectLoader.Parse("""
            { "banks": { "M": { "master": true } }, "buses": { "bus:/": {} },
              "sounds": { "loop": { "loop": true, "tempo": 120, "echo": { "time": 0.3, "feedback": 0.5, "mix": 0.5 },
                "tracks": [ { "notes": "- - - A4:1", "gate": 0.9, "envelope": { "release": 0.3 } } ] } } }
            """, "t.audio.json");
        var buffer = Synthesizer.Render(project.FindSound("loop")!, 48000);

        // The length is that of the beats alone; the release and echo must not lengthen it.
        Assert.Equal(2 * 48000, buffer.frameCount); // four beats at 120 bpm
        // the last note (at 1.5 s) rings and echoes past the end, so the start of the loop is not silent
        Assert.True(AudioFixture.Peak(buffer.samples.AsSpan(0, 9600)) > 0.01f);
    }

    /// <summary>
    /// A full-scale sine measures 0.707, so 100 Hz must come through almost untouched. 8000 Hz is
    /// 16 times the cutoff, where a second-order slope leaves about 1/256 of it, near 0.003.
    /// </summary>
    [Fact]
    public void Low_pass_filter_keeps_lows_and_cuts_highs()
    {
        float Level(float frequency)
        {
            var tone = new float[48000];
            Oscillator.Render(tone, Waveform.Sine, frequency, 48000);
            // The filter remembers earlier samples, so each tone gets a new one and is fed through
            // in order.
            var filter = new BiquadFilter();
            filter.Configure(FilterType.LowPass, 500f, 0.707f, 48000);
            for (int i = 0; i < tone.Length; i++) tone[i] = filter.Process(tone[i]);
            // Skips the first 0.1 s, while the filter is still settling from its empty state.
            return AudioFixture.Rms(tone.AsSpan(4800));
        }

        Assert.Equal(0.707, Level(100f), 0.02);
        Assert.True(Level(8000f) < 0.01f);
    }
}

public class SynthesizerCleanlinessTests
{
    /// <summary>
    /// Wraps the JSON of one sound in the smallest project used here, a master bank and a root bus,
    /// then finds it again by its name.
    /// </summary>
    private static Engine.Audio.Synthesis.SoundDefinition Sound(string json) =>
        AudioProjectLoader.Parse($$"""{ "banks": { "M": { "master": true } }, "buses": { "bus:/": {} }, "sounds": { "s": {{json}} } }""", "t.audio.json").FindSound("s")!;

    /// <summary>
    /// Decibels of an amplitude ratio: half the level gives about -6.
    /// </summary>
    private static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>
    /// A ±1 pulse of width p has a mean of 2p - 1. With that taken out, its RMS is 2 * √(p(1 - p)):
    /// 0.6 for a width of 0.1, and 1 for 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Square_of_any_pulse_width_is_centred_on_zero(float pulseWidth)
    {
        var samples = new float[AudioFixture.Rate];

        Oscillator.Render(samples, Waveform.Square, 480f, AudioFixture.Rate, pulseWidth);

        Assert.True(MathF.Abs(samples.Average()) < 0.002f, $"mean {samples.Average()}");
        Assert.Equal(2 * Math.Sqrt(pulseWidth * (1 - pulseWidth)), AudioFixture.Rms(samples), 0.03); // its level is all tone
    }

    [Fact]
    public void Loop_is_centred_even_when_its_content_is_not()
    {
        // low-passed noise drifts, and a fading pulse train is lopsided note by note
        var buffer = Synthesizer.Render(Sound("""
            { "loop": true, "duration": 2, "tracks": [
              { "wave": "noise", "length": 2, "filter": { "type": "lowpass", "cutoff": 20 } },
              { "wave": "square", "pulseWidth": 0.2, "notes": "A2 - A2 -", "envelope": { "attack": 0.001, "decay": 0.3, "sustain": 0, "release": 0.1 } } ] }
            """), AudioFixture.Rate);

        // Much tighter than the oscillator's 0.002: centred sources are not enough, the finished
        // loop itself has to average to zero.
        Assert.True(MathF.Abs(buffer.samples.Average()) < 1e-5f, $"mean {buffer.samples.Average()}");
    }

    /// <summary>
    /// The note is as long as the loop, so its release would fall wholly past the end and be added
    /// onto the start. Noise never repeats itself, while the triangle makes 55 * 2 = 110 cycles and
    /// its vibrato 3 * 2 = 6, so the two cases test the join with and without a natural period.
    /// </summary>
    [Theory]
    [InlineData("noise", "\"filter\": { \"type\": \"lowpass\", \"cutoff\": 4000, \"resonance\": 1.4 }")]
    [InlineData("triangle", "\"frequency\": 55, \"vibrato\": { \"rate\": 3, \"depth\": 40 }")]
    public void Note_held_through_the_loop_joins_itself_without_a_swell_or_a_step(string wave, string settings)
    {
        var buffer = Synthesizer.Render(Sound($$"""
            { "loop": true, "duration": 2, "tracks": [
              { "wave": "{{wave}}", "length": 2, {{settings}}, "envelope": { "attack": 0.001, "decay": 0.001, "sustain": 1, "release": 0.05 } } ] }
            """), AudioFixture.Rate);
        var samples = buffer.samples;
        int frames = buffer.frameCount;

        // the first 20 ms after the wrap, against the whole loop (a folded release made them 3.6 dB louder)
        Assert.Equal(0, Db(AudioFixture.Rms(samples.AsSpan(0, 960)) / AudioFixture.Rms(samples)), 1.0);
        // the jump across the wrap is no bigger than the loop's own jumps
        float biggest = 0f;
        // Starts at 1 so that the wrap from last to first sample stays out of the maximum it is
        // compared with.
        for (int i = 1; i < frames; i++) biggest = MathF.Max(biggest, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.True(MathF.Abs(samples[0] - samples[frames - 1]) <= biggest * 1.05f, $"wrap {MathF.Abs(samples[0] - samples[frames - 1])}, biggest {biggest}");
    }

    [Fact]
    public void One_shot_ends_where_it_has_fallen_60_dB_below_its_peak()
    {
        var sound = Sound("""{ "reverb": { "size": 0.9, "mix": 0.4 }, "tracks": [ { "note": "A4", "length": 0.05, "envelope": { "release": 0.05 } } ] }""");

        var buffer = Synthesizer.Render(sound, AudioFixture.Rate);

        // The computed length is only an upper bound; here at least 0.2 s of inaudible tail must
        // have been dropped.
        Assert.True(buffer.durationSeconds < sound.Length() - 0.2, $"{buffer.durationSeconds:0.00} s of {sound.Length():0.00}");
        float peak = buffer.Peak();
        var end = buffer.samples.AsSpan(buffer.frameCount - 480); // its last 10 ms
        // 60 dB down is a thousandth of the peak. The window from 1e-4 to 2e-3 fails both a tail
        // cut too early and one kept too long.
        Assert.InRange(AudioFixture.Peak(end), peak * 1e-4f, peak * 2e-3f); // at the floor, not cut while still ringing
        // The very last sample is zero, so the end makes no click.
        Assert.Equal(0f, buffer.samples[^1], 6);
    }

    /// <summary>
    /// At 48 kHz the band reaches 24 kHz, and a third of the power is 10 * log10(1/3) = -4.8 dB,
    /// inside the range from -6 to -3.
    /// </summary>
    [Theory]
    [InlineData(null, -3.0)]   // white noise: a third of its band lies above 16 kHz
    [InlineData(6000f, -50.0)]
    public void Sound_low_pass_takes_the_hiss_off_noise(float? lowpass, double highest)
    {
        // Without a value the key is left out of the JSON altogether, which tests the default.
        string filter = lowpass is float hz ? $"\"lowpass\": {hz}," : "";
        var buffer = Synthesizer.Render(Sound($$"""{ {{filter}} "tracks": [ { "wave": "noise", "length": 0.5 } ] }"""), AudioFixture.Rate);

        double top = Engine.Audio.Analysis.SoundMeasures.HighBandShare(buffer.samples, 1, AudioFixture.Rate);

        // The lower bound matters too: it proves that plain noise does reach above 16 kHz, so the
        // filtered case cannot pass for lack of highs.
        if (lowpass is null) Assert.InRange(top, -6.0, highest);
        // else: as little as the music has up there
        else Assert.True(top < highest, $"{top:0.0} dB above 16 kHz");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Loop_keeps_its_first_pass_only_when_asked_and_only_where_the_fold_changed_it(bool keep, bool kept)
    {
        // The flag is written out by hand because C# prints a bool as True, which is not valid
        // JSON.
        var buffer = Synthesizer.Render(Sound($$"""
            { "loop": true, "opening": {{(keep ? "true" : "false")}}, "echo": { "time": 0.2, "feedback": 0.3, "mix": 0.5 },
              "tracks": [ { "notes": "A4 - - A4", "envelope": { "release": 0.1 } } ] }
            """), AudioFixture.Rate);

        Assert.Equal(kept, buffer.opening is not null);
        // the repeats of the last note's echo that reach into the next pass, not the whole loop
        if (kept) Assert.InRange(buffer.openingFrames, AudioFixture.Rate / 4, buffer.frameCount * 3 / 5);
    }

    /// <summary>
    /// The order long, short, long is the point: the short sound runs in buffers the long one has
    /// filled, and the second long render shows that the short one left nothing behind either.
    /// </summary>
    [Fact]
    public void A_series_rendered_in_the_same_work_buffers_gives_each_sound_as_a_render_of_its_own()
    {
        var project = AudioProjectLoader.Parse("""
            { "banks": { "M": { "master": true } }, "buses": { "bus:/": {} },
              "sounds": {
                "long": { "loop": true, "stereo": true, "duration": 11, "reverb": { "size": 0.8, "mix": 0.4 }, "echo": { "time": 0.2, "feedback": 0.4, "mix": 0.3 },
                  "tracks": [ { "notes": "A3 C4 E4 A4", "envelope": { "release": 0.4 }, "pan": -0.5 }, { "wave": "saw", "notes": "E2:4", "filter": { "type": "lowpass", "cutoff": 600 } } ] },
                "short": { "reverb": { "size": 0.3, "mix": 0.2 }, "tracks": [ { "wave": "square", "note": "C5", "length": 0.1 } ] }
              } }
            """, "t.audio.json");
        using var scratch = new RenderScratch();

        var first = Synthesizer.RenderPcm16(project.FindSound("long")!, AudioFixture.Rate, parallelTracks: false, scratch);
        var second = Synthesizer.RenderPcm16(project.FindSound("short")!, AudioFixture.Rate, parallelTracks: false, scratch);
        var again = Synthesizer.RenderPcm16(project.FindSound("long")!, AudioFixture.Rate, parallelTracks: false, scratch);

        // nothing of the long loop is left in the short sound, and each is the sound the public render gives (which
        // renders the long one's tracks side by side)
        Assert.Equal(Pcm16Buffer.From(Synthesizer.Render(project.FindSound("short")!, AudioFixture.Rate)).samples, second.samples);
        var alone = Pcm16Buffer.From(Synthesizer.Render(project.FindSound("long")!, AudioFixture.Rate));
        Assert.Equal(alone.samples, first.samples);
        Assert.Equal(alone.opening, first.opening);
        Assert.Equal(first.samples, again.samples);
        // Equal 16-bit samples would not reveal a different scale, so it is compared as well.
        Assert.Equal(first.scale, again.scale);
    }
}
