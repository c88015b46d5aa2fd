namespace Engine.Audio.Synthesis;

/// <summary>
/// A rendered sound as the mix keeps it: 16-bit samples, interleaved when stereo, half the memory of the floats the
/// synthesizer makes. Each step is <see cref="scale"/>, so the sound's own peak uses the whole range and a quiet sound
/// keeps as much detail as a loud one: every sample lies within half a step of the rendered one.
/// </summary>
public sealed class Pcm16Buffer
{
    private const float Steps = short.MaxValue;

    private Pcm16Buffer(short[] samples, short[]? opening, float scale, int channels, int sampleRate)
    {
        this.samples = samples;
        this.opening = opening;
        this.scale = scale;
        this.channels = channels;
        this.sampleRate = sampleRate;
    }

    public short[] samples { get; }
    /// <summary>A loop's first pass, where it differs from the loop (see <see cref="PcmBuffer.opening"/>).</summary>
    public short[]? opening { get; }
    /// <summary>The value of one step: a sample is <c>samples[i] * scale</c>.</summary>
    public float scale { get; }
    public int channels { get; }
    public int sampleRate { get; }
    public int frameCount => samples.Length / channels;
    public int openingFrames => opening is null ? 0 : opening.Length / channels;
    public double durationSeconds => (double)frameCount / sampleRate;
    /// <summary>Bytes the samples take, the opening included.</summary>
    public long bytes => (samples.Length + (opening?.Length ?? 0)) * (long)sizeof(short);

    public static Pcm16Buffer From(PcmBuffer pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        return From(pcm.samples, pcm.opening, pcm.channels, pcm.sampleRate);
    }

    /// <param name="opening">see <see cref="PcmBuffer.opening"/></param>
    public static Pcm16Buffer From(ReadOnlySpan<float> samples, ReadOnlySpan<float> opening, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A buffer has one or two channels.");
        if (samples.Length % channels != 0 || opening.Length % channels != 0 || opening.Length > samples.Length)
            throw new ArgumentException("The samples and the opening are whole frames, the opening no longer than the sound.", nameof(samples));
        float peak = MathF.Max(Peak(samples), Peak(opening));
        float scale = peak > 0f ? peak / Steps : 1f / Steps;
        return new Pcm16Buffer(Quantize(samples, scale), opening.IsEmpty ? null : Quantize(opening, scale), scale, channels, sampleRate);
    }

    /// <summary>The samples as floats again (what the mix hears), for measuring.</summary>
    public PcmBuffer ToPcm() => new(Expand(samples, scale), channels, sampleRate, opening is null ? null : Expand(opening, scale));

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    private static short[] Quantize(ReadOnlySpan<float> samples, float scale)
    {
        var result = new short[samples.Length];
        float inverse = 1f / scale;
        for (int i = 0; i < samples.Length; i++) result[i] = (short)Math.Clamp(MathF.Round(samples[i] * inverse), -Steps, Steps);
        return result;
    }

    private static float[] Expand(short[] samples, float scale)
    {
        var result = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) result[i] = samples[i] * scale;
        return result;
    }
}
