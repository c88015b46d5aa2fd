namespace Engine.Audio.Synthesis;

/// <summary>
/// Renders a <see cref="SoundDefinition"/> to PCM. Pure: the same definition and rate give the same samples,
/// on any thread, so banks may render their sounds in parallel.
/// </summary>
public static class Synthesizer
{
    /// <summary>A one-shot ends where it has fallen this far below its peak; what follows is not kept.</summary>
    public const float TailFloorDb = -60f;
    private const int FilterUpdateInterval = 32;
    private const float EndFadeSeconds = 0.005f;
    private const long ParallelTrackFrames = 1_000_000;

    /// <param name="sampleRate">the project's rate, used unless the sound sets its own</param>
    public static PcmBuffer Render(SoundDefinition sound, int sampleRate)
    {
        using var scratch = new RenderScratch();
        var rendered = RenderMix(sound, sampleRate, parallelTracks: true, scratch);
        return new PcmBuffer(rendered.samples.ToArray(), rendered.channels, rendered.sampleRate, rendered.opening);
    }

    /// <summary>The same samples as <see cref="Render"/> gives, kept in 16 bits, without a copy of the floats on the way.</summary>
    /// <param name="parallelTracks">a long sound's tracks side by side on the thread pool: sooner, for a thread that waits
    /// for it, but with a buffer per track; a worker that renders one sound after another keeps to one</param>
    /// <param name="scratch">buffers to work in, kept from one render to the next by a thread that renders several</param>
    public static Pcm16Buffer RenderPcm16(SoundDefinition sound, int sampleRate, bool parallelTracks, RenderScratch? scratch = null)
    {
        if (scratch is null)
        {
            using var own = new RenderScratch();
            return RenderPcm16(sound, sampleRate, parallelTracks, own);
        }
        var rendered = RenderMix(sound, sampleRate, parallelTracks, scratch);
        return Pcm16Buffer.From(rendered.samples, rendered.opening, rendered.channels, rendered.sampleRate);
    }

    /// <summary>A render, its samples in the work buffers until the next render.</summary>
    private readonly ref struct Rendered(Span<float> samples, float[]? opening, int channels, int sampleRate)
    {
        public readonly Span<float> samples = samples;
        public readonly float[]? opening = opening;
        public readonly int channels = channels;
        public readonly int sampleRate = sampleRate;
    }

    private static Rendered RenderMix(SoundDefinition sound, int sampleRate, bool parallelTracks, RenderScratch scratch)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int frames = Frames(sound, sampleRate);
        sampleRate = sound.sampleRate ?? sampleRate;
        int channels = sound.stereo ? 2 : 1;
        float length = sound.Length();
        int renderFrames = frames;
        if (sound.loop)
        {
            // let notes and effects ring past the loop point, then fold that tail onto the start
            float end = 0f;
            foreach (var track in sound.tracks) end = MathF.Max(end, track.End());
            float overhang = MathF.Max(0f, end - length) + sound.TailLength();
            renderFrames += (int)MathF.Ceiling(overhang * sampleRate);
        }

        var mix = scratch.Mix(renderFrames * channels);
        uint seed = sound.seed != 0 ? sound.seed : NoiseSource.Hash(sound.name);
        var voice = new Voice(sound.loop ? frames : 0, sampleRate, seed);
        int trackCount = sound.tracks.Count;
        if (parallelTracks && trackCount > 1 && (long)renderFrames * trackCount > ParallelTrackFrames)
        {
            // long sounds (the music) render their tracks side by side; summing in track order keeps the result exact
            scratch.PrepareParts(trackCount);
            Parallel.For(0, trackCount, t => RenderTrack(scratch.Part(t, renderFrames), sound.tracks[t], t, voice));
            for (int t = 0; t < trackCount; t++) AddTrack(mix, channels, scratch.PartAsIs(t, renderFrames), sound.tracks[t]);
        }
        else
        {
            var track = scratch.Track(renderFrames);
            for (int t = 0; t < trackCount; t++)
            {
                track.Clear();
                RenderTrack(track, sound.tracks[t], t, voice);
                AddTrack(mix, channels, track, sound.tracks[t]);
            }
        }

        if (sound.echo is { } echo && echo.mix > 0f) Echo.Process(mix, channels, sampleRate, echo);
        if (sound.reverb is { } reverb && reverb.mix > 0f) Reverb.Process(mix, channels, sampleRate, reverb);
        if (sound.lowpass is float lowpass) LowPass(mix, channels, lowpass, sampleRate);

        return sound.loop ? FinishLoop(sound, mix, frames, channels, sampleRate) : FinishOneShot(sound, mix, channels, sampleRate);
    }

    /// <summary>Frames of a loop, known before it is rendered (a one-shot keeps fewer: its silent tail is cut).</summary>
    /// <param name="sampleRate">the project's rate, used unless the sound sets its own</param>
    public static int LoopFrames(SoundDefinition sound, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!sound.loop) throw new ArgumentException($"The sound \"{sound.name}\" is not a loop: its length is known once it is rendered.", nameof(sound));
        return Frames(sound, sampleRate);
    }

    private static int Frames(SoundDefinition sound, int projectRate) =>
        Math.Max(1, (int)MathF.Ceiling(sound.Length() * (sound.sampleRate ?? projectRate)));

    private static Rendered FinishOneShot(SoundDefinition sound, Span<float> mix, int channels, int sampleRate)
    {
        float scale = Scale(sound, mix);
        int kept = AudibleFrames(mix, channels, Floor(mix));
        var samples = mix[..(kept * channels)];
        Multiply(samples, scale);
        FadeEnd(samples, channels, sampleRate);
        return new Rendered(samples, null, channels, sampleRate);
    }

    /// <summary>
    /// Folds what rang past the loop point onto its start, so every pass joins the next seamlessly, and keeps the
    /// start as the first pass hears it, where the fold made it differ.
    /// </summary>
    private static Rendered FinishLoop(SoundDefinition sound, Span<float> mix, int frames, int channels, int sampleRate)
    {
        int length = frames * channels;
        // The first pass differs from the others only where the fold adds to it: within what rang past the end.
        var opening = sound.opening ? mix[..Math.Min(length, mix.Length - length)].ToArray() : null;
        // in place: each pass's start gathers, in order, what rang over from the passes before
        for (int i = length; i < mix.Length; i++) mix[i % length] += mix[i];
        var samples = mix[..length];
        RemoveDc(samples, opening, channels);
        float scale = Scale(sound, samples);
        Multiply(samples, scale);
        if (opening is null) return new Rendered(samples, null, channels, sampleRate);
        Multiply(opening, scale);
        float floor = Floor(samples);
        for (int i = opening.Length - 1; i >= 0; i--)
            if (MathF.Abs(samples[i] - opening[i]) > floor) return new Rendered(samples, opening[..((i / channels + 1) * channels)], channels, sampleRate);
        return new Rendered(samples, null, channels, sampleRate);
    }

    private static float Scale(SoundDefinition sound, ReadOnlySpan<float> samples)
    {
        if (sound.normalize is not float target) return sound.gain;
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak > 0f ? target / peak : 1f;
    }

    /// <summary>Level <see cref="TailFloorDb"/> below the peak.</summary>
    private static float Floor(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak * MathF.Pow(10f, TailFloorDb / 20f);
    }

    private static int AudibleFrames(ReadOnlySpan<float> samples, int channels, float floor)
    {
        for (int i = samples.Length - 1; i >= 0; i--)
            if (MathF.Abs(samples[i]) > floor) return i / channels + 1;
        return 1;
    }

    private static void Multiply(Span<float> samples, float scale)
    {
        if (scale == 1f) return;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>What every note of a sound shares: the loop it must join (0 for a one-shot), the rate, the noise seed.</summary>
    private readonly record struct Voice(int loopFrames, int sampleRate, uint seed);

    private static void RenderTrack(Span<float> destination, TrackDefinition track, int index, Voice voice)
    {
        var noise = new NoiseSource(voice.seed + (uint)index * 0x9E3779B9u);
        foreach (var note in track.notes) RenderNote(destination, track, note, voice, ref noise);
        if (track.filter is { } filter) ApplyFilter(destination, filter, track.start, voice.sampleRate);
    }

    private static void RenderNote(Span<float> destination, TrackDefinition track, NoteEvent note, Voice voice, ref NoiseSource noise)
    {
        int sampleRate = voice.sampleRate;
        var envelope = track.envelope;
        int first = (int)MathF.Round((track.start + note.start) * sampleRate);
        int count = (int)MathF.Ceiling(envelope.Length(note.length) * sampleRate);
        float baseFrequency = note.frequency * MathF.Pow(2f, track.detune / 1200f);
        // A note held from the loop's start to its end never ends: it plays on across the loop point, with neither an
        // attack nor a release there, and a whole number of periods so that the wrap is seamless.
        bool endless = voice.loopFrames > 0 && first <= 0 && envelope.sustain > 0f
            && (track.start + note.start + note.length) * sampleRate >= voice.loopFrames - 1;
        float invRate = 1f / sampleRate;
        if (endless)
        {
            first = 0;
            count = voice.loopFrames;
            // tuned by a hair so that the loop holds whole periods, vibrato and glide included
            double periods = 0;
            for (int i = 0; i < count; i++) periods += baseFrequency * Glide(track, i * invRate) * invRate;
            double whole = Math.Round(periods);
            if (whole >= 1) baseFrequency *= (float)(whole / periods);
        }
        int last = Math.Min(destination.Length, first + count);
        if (first < 0) first = 0;
        bool glides = track.sweep is not null || track.vibrato is not null;
        float step = baseFrequency * invRate;
        float phase = 0f;
        for (int i = first; i < last; i++)
        {
            float time = (i - first) * invRate;
            if (glides) step = baseFrequency * Glide(track, time) * invRate;
            float sample = track.wave == Waveform.Noise ? noise.Next() : Oscillator.Sample(track.wave, phase, step, track.pulseWidth);
            float level = endless ? envelope.sustain : envelope.Evaluate(time, note.length);
            destination[i] += sample * level * note.velocity;
            phase += step;
            if (phase >= 1f) phase -= MathF.Floor(phase);
        }
    }

    /// <summary>Frequency factor of the track's sweep and vibrato at <paramref name="time"/> seconds into a note.</summary>
    private static float Glide(TrackDefinition track, float time)
    {
        const float semitone = 0.057762265f; // ln 2 / 12
        float semitones = track.sweep?.SemitonesAt(time) ?? 0f;
        if (track.vibrato is { } vibrato && time > vibrato.delay)
            semitones += vibrato.depth / 100f * MathF.Sin(MathF.Tau * vibrato.rate * (time - vibrato.delay));
        return semitones == 0f ? 1f : MathF.Exp(semitones * semitone);
    }

    private static void ApplyFilter(Span<float> buffer, FilterDefinition filter, float trackStart, int sampleRate)
    {
        var biquad = new BiquadFilter();
        bool sweeps = filter.cutoffTo is not null && filter.sweepTime > 0f;
        biquad.Configure(filter.type, filter.CutoffAt(0f), filter.resonance, sampleRate);
        int startFrame = (int)(trackStart * sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            if (sweeps && i % FilterUpdateInterval == 0)
                biquad.Configure(filter.type, filter.CutoffAt(MathF.Max(0f, (i - startFrame) / (float)sampleRate)), filter.resonance, sampleRate);
            buffer[i] = biquad.Process(buffer[i]);
        }
    }

    /// <summary>Fourth-order Butterworth low-pass, two sections, each channel on its own.</summary>
    private static void LowPass(Span<float> interleaved, int channels, float cutoff, int sampleRate)
    {
        if (cutoff >= sampleRate * 0.45f) return;
        for (int c = 0; c < channels; c++)
        {
            foreach (float q in (ReadOnlySpan<float>)[0.5412f, 1.3066f])
            {
                var section = new BiquadFilter();
                section.Configure(FilterType.LowPass, cutoff, q, sampleRate);
                for (int i = c; i < interleaved.Length; i += channels) interleaved[i] = section.Process(interleaved[i]);
            }
        }
    }

    /// <summary>
    /// Centres a loop on zero, its opening by the same amount: an offset costs headroom, and thumps when the layer is
    /// cut. A loop repeats, so its mean is exactly its offset; the oscillators make none of their own.
    /// </summary>
    private static void RemoveDc(Span<float> loop, float[]? opening, int channels)
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < loop.Length; i += channels) sum += loop[i];
            float mean = (float)(sum / (loop.Length / channels));
            for (int i = c; i < loop.Length; i += channels) loop[i] -= mean;
            if (opening is null) continue;
            for (int i = c; i < opening.Length; i += channels) opening[i] -= mean;
        }
    }

    private static void AddTrack(Span<float> mix, int channels, ReadOnlySpan<float> track, TrackDefinition definition)
    {
        float gain = definition.gain;
        if (channels == 1)
        {
            for (int i = 0; i < track.Length; i++) mix[i] += track[i] * gain;
            return;
        }
        float pan = Math.Clamp(definition.pan, -1f, 1f);
        float left = gain * MathF.Min(1f, 1f - pan);
        float right = gain * MathF.Min(1f, 1f + pan);
        for (int i = 0; i < track.Length; i++)
        {
            mix[2 * i] += track[i] * left;
            mix[2 * i + 1] += track[i] * right;
        }
    }

    private static void FadeEnd(Span<float> samples, int channels, int sampleRate)
    {
        int frames = samples.Length / channels;
        int fade = Math.Min(frames, (int)(EndFadeSeconds * sampleRate));
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            int frame = frames - 1 - i;
            for (int c = 0; c < channels; c++) samples[frame * channels + c] *= k;
        }
    }
}
