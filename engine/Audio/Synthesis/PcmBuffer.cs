namespace Engine.Audio.Synthesis;

/// <summary>Rendered sound: float samples, interleaved when stereo.</summary>
public sealed class PcmBuffer
{
    public PcmBuffer(float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A buffer has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        this.samples = samples;
        this.channels = channels;
        this.sampleRate = sampleRate;
    }

    public float[] samples { get; }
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
