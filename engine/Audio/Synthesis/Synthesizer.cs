namespace Engine.Audio.Synthesis;

/// <summary>
/// Renders a <see cref="SoundDefinition"/> to PCM. Pure: the same definition and rate give the same samples,
/// on any thread, so banks may render their sounds in parallel.
/// </summary>
public static class Synthesizer
{
    private const int FilterUpdateInterval = 32;
    private const float EndFadeSeconds = 0.005f;
    private const long ParallelTrackFrames = 1_000_000;

    /// <param name="sampleRate">the project's rate, used unless the sound sets its own</param>
    public static PcmBuffer Render(SoundDefinition sound, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        sampleRate = sound.sampleRate ?? sampleRate;
        int channels = sound.stereo ? 2 : 1;
        float length = sound.Length();
        int frames = Math.Max(1, (int)MathF.Ceiling(length * sampleRate));
        int renderFrames = frames;
        if (sound.loop)
        {
            // let notes and effects ring past the loop point, then fold that tail onto the start
            float end = 0f;
            foreach (var track in sound.tracks) end = MathF.Max(end, track.End());
            float overhang = MathF.Max(0f, end - length) + sound.TailLength();
            renderFrames += (int)MathF.Ceiling(overhang * sampleRate);
        }

        var mix = new float[renderFrames * channels];
        uint seed = sound.seed != 0 ? sound.seed : NoiseSource.Hash(sound.name);
        int trackCount = sound.tracks.Count;
        if (trackCount > 1 && (long)renderFrames * trackCount > ParallelTrackFrames)
        {
            // long sounds (the music) render their tracks side by side; summing in track order keeps the result exact
            var rendered = new float[trackCount][];
            Parallel.For(0, trackCount, t =>
            {
                rendered[t] = new float[renderFrames];
                RenderTrack(rendered[t], sound.tracks[t], t, seed, sampleRate);
            });
            for (int t = 0; t < trackCount; t++) AddTrack(mix, channels, rendered[t], sound.tracks[t]);
        }
        else
        {
            var scratch = new float[renderFrames];
            for (int t = 0; t < trackCount; t++)
            {
                Array.Clear(scratch);
                RenderTrack(scratch, sound.tracks[t], t, seed, sampleRate);
                AddTrack(mix, channels, scratch, sound.tracks[t]);
            }
        }

        if (sound.echo is { } echo && echo.mix > 0f) Echo.Process(mix, channels, sampleRate, echo);
        if (sound.reverb is { } reverb && reverb.mix > 0f) Reverb.Process(mix, channels, sampleRate, reverb);

        float[] samples;
        if (renderFrames == frames)
        {
            samples = mix;
        }
        else
        {
            samples = new float[frames * channels];
            for (int i = 0; i < mix.Length; i++) samples[i % samples.Length] += mix[i];
        }
        if (!sound.loop) FadeEnd(samples, channels, sampleRate);

        float scale = sound.gain;
        if (sound.normalize is float target)
        {
            float peak = 0f;
            foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
            scale = peak > 0f ? target / peak : 1f;
        }
        if (scale != 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
        return new PcmBuffer(samples, channels, sampleRate);
    }

    private static void RenderTrack(float[] destination, TrackDefinition track, int index, uint seed, int sampleRate)
    {
        var noise = new NoiseSource(seed + (uint)index * 0x9E3779B9u);
        foreach (var note in track.notes) RenderNote(destination, track, note, sampleRate, ref noise);
        if (track.filter is { } filter) ApplyFilter(destination, filter, track.start, sampleRate);
    }

    private static void RenderNote(float[] destination, TrackDefinition track, NoteEvent note, int sampleRate, ref NoiseSource noise)
    {
        var envelope = track.envelope;
        int first = (int)MathF.Round((track.start + note.start) * sampleRate);
        int count = (int)MathF.Ceiling(envelope.Length(note.length) * sampleRate);
        int last = Math.Min(destination.Length, first + count);
        if (first < 0) first = 0;
        float baseFrequency = note.frequency * MathF.Pow(2f, track.detune / 1200f);
        float invRate = 1f / sampleRate;
        bool glides = track.sweep is not null || track.vibrato is not null;
        float step = baseFrequency * invRate;
        float phase = 0f;
        const float semitone = 0.057762265f; // ln 2 / 12
        for (int i = first; i < last; i++)
        {
            float time = (i - first) * invRate;
            if (glides)
            {
                float semitones = track.sweep?.SemitonesAt(time) ?? 0f;
                if (track.vibrato is { } vibrato && time > vibrato.delay)
                    semitones += vibrato.depth / 100f * MathF.Sin(MathF.Tau * vibrato.rate * (time - vibrato.delay));
                step = baseFrequency * MathF.Exp(semitones * semitone) * invRate;
            }
            float sample = track.wave == Waveform.Noise ? noise.Next() : Oscillator.Sample(track.wave, phase, step, track.pulseWidth);
            destination[i] += sample * envelope.Evaluate(time, note.length) * note.velocity;
            phase += step;
            if (phase >= 1f) phase -= MathF.Floor(phase);
        }
    }

    private static void ApplyFilter(float[] buffer, FilterDefinition filter, float trackStart, int sampleRate)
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

    private static void AddTrack(float[] mix, int channels, float[] track, TrackDefinition definition)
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

    private static void FadeEnd(float[] samples, int channels, int sampleRate)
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
