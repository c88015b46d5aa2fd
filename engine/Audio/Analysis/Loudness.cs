namespace Engine.Audio.Analysis;

/// <summary>
/// Loudness as broadcast meters read it: K-weighted (a high shelf for the head, a high-pass for the ear's lows),
/// channel powers summed, in LUFS. The loudest 400 ms window is the "momentary" maximum, which suits short effects.
/// </summary>
public static class Loudness
{
    public const double WindowSeconds = 0.4;
    /// <summary>What silence reads as.</summary>
    public const double Silence = -120.0;
    private const double HopSeconds = 0.005;

    /// <summary>LUFS of the loudest 400 ms window of <paramref name="interleaved"/>; a sound shorter than a window is measured with the silence after it.</summary>
    public static double MaxMomentary(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Check(interleaved, channels, sampleRate);
        int frames = interleaved.Length / channels;
        int window = (int)Math.Round(WindowSeconds * sampleRate);
        int hop = Math.Max(1, (int)Math.Round(HopSeconds * sampleRate));
        var energy = new double[frames + 1]; // running sum of the K-weighted power of all channels
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var shelf = KWeighting.Shelf(sampleRate);
            var highPass = KWeighting.HighPass(sampleRate);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Process(shelf.Process(interleaved[i * channels + c]));
                power[i] += y * y;
            }
        }
        for (int i = 0; i < frames; i++) energy[i + 1] = energy[i] + power[i];
        double loudest = 0;
        for (int start = 0; start == 0 || start + window <= frames; start += hop)
        {
            int end = Math.Min(frames, start + window);
            loudest = Math.Max(loudest, (energy[end] - energy[start]) / window);
        }
        return ToLufs(loudest);
    }

    public static double ToLufs(double meanPower) => meanPower > 0 ? Math.Max(Silence, -0.691 + 10 * Math.Log10(meanPower)) : Silence;

    internal static void Check(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "One or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (interleaved.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(interleaved));
    }
}
