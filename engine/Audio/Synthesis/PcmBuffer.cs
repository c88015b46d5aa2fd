namespace Engine.Audio.Synthesis;

/// <summary>Rendered sound: float samples, interleaved when stereo.</summary>
public sealed class PcmBuffer
{
    /// <param name="opening">for a loop, its first frames as heard on the first pass (before anything rings over from an
    /// earlier pass); shorter than the loop, or null when the loop's start is the same on every pass</param>
    public PcmBuffer(float[] samples, int channels, int sampleRate, float[]? opening = null)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A buffer has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        if (opening is not null && (opening.Length % channels != 0 || opening.Length > samples.Length))
            throw new ArgumentException("The opening is whole frames, no longer than the sound.", nameof(opening));
        this.samples = samples;
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.opening = opening;
    }

    public float[] samples { get; }
    /// <summary>A loop's first pass, where it differs from the loop (the tail of the previous pass is not there yet).</summary>
    public float[]? opening { get; }
    public int openingFrames => opening is null ? 0 : opening.Length / channels;
    /// <summary>Bytes the samples take, the opening included.</summary>
    public long bytes => (samples.Length + (opening?.Length ?? 0)) * (long)sizeof(float);
    public int channels { get; }
    public int sampleRate { get; }
    public int frameCount => samples.Length / channels;
    public double durationSeconds => (double)frameCount / sampleRate;

    public float Peak()
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public float Rms()
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
