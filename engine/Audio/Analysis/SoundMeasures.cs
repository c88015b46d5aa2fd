namespace Engine.Audio.Analysis;

/// <summary>What a sound designer checks on a rendered sound, besides its loudness: peak, DC, clicks, dead tail, hiss.</summary>
public static class SoundMeasures
{
    /// <summary>Window each side of a sample for <see cref="MaxStep"/>'s local median.</summary>
    public const double StepWindowSeconds = 0.0025;
    private const int StepBlock = 32;

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static double ToDb(double amplitude) => amplitude > 0 ? Math.Max(Loudness.Silence, 20 * Math.Log10(amplitude)) : Loudness.Silence;

    /// <summary>The largest mean of a channel, in full-scale units (0.1 is a tenth of full scale off centre).</summary>
    public static float Dc(ReadOnlySpan<float> interleaved, int channels)
    {
        Loudness.Check(interleaved, channels, 1);
        int frames = interleaved.Length / channels;
        if (frames == 0) return 0f;
        float worst = 0f;
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = 0; i < frames; i++) sum += interleaved[i * channels + c];
            worst = MathF.Max(worst, (float)Math.Abs(sum / frames));
        }
        return worst;
    }

    /// <summary>
    /// The largest sample-to-sample jump above the median jump of the samples around it (2.5 ms each side): a click
    /// stands out of its neighbourhood, a loud bright sound does not. The sound is taken to follow silence, so a
    /// sound that opens mid-signal counts its first sample.
    /// </summary>
    public static float MaxStep(ReadOnlySpan<float> interleaved, int channels, int sampleRate) => MaxStep(interleaved, channels, sampleRate, out _);

    /// <param name="frame">where the largest step is</param>
    public static float MaxStep(ReadOnlySpan<float> interleaved, int channels, int sampleRate, out int frame)
    {
        Loudness.Check(interleaved, channels, sampleRate);
        int frames = interleaved.Length / channels;
        int reach = Math.Max(StepBlock, (int)Math.Round(StepWindowSeconds * sampleRate));
        var jumps = new float[frames];
        var scratch = new float[2 * reach + StepBlock];
        float worst = 0f;
        frame = 0;
        for (int c = 0; c < channels; c++)
        {
            float previous = 0f;
            for (int i = 0; i < frames; i++)
            {
                float x = interleaved[i * channels + c];
                jumps[i] = MathF.Abs(x - previous);
                previous = x;
            }
            for (int block = 0; block < frames; block += StepBlock)
            {
                int from = Math.Max(0, block - reach), to = Math.Min(frames, block + StepBlock + reach);
                var around = scratch.AsSpan(0, to - from);
                jumps.AsSpan(from, to - from).CopyTo(around);
                around.Sort();
                float median = around[around.Length / 2];
                for (int i = block; i < Math.Min(frames, block + StepBlock); i++)
                {
                    if (jumps[i] - median <= worst) continue;
                    worst = jumps[i] - median;
                    frame = i;
                }
            }
        }
        return worst;
    }

    /// <summary>Share (0..1) of the frames after the last one within <paramref name="belowPeakDb"/> of the peak: a tail nobody hears.</summary>
    public static double SilentTail(ReadOnlySpan<float> interleaved, int channels, double belowPeakDb = 60)
    {
        Loudness.Check(interleaved, channels, 1);
        int frames = interleaved.Length / channels;
        if (frames == 0) return 0;
        float threshold = Peak(interleaved) * (float)Math.Pow(10, -belowPeakDb / 20);
        int last = -1;
        for (int i = interleaved.Length - 1; i >= 0; i--)
        {
            if (MathF.Abs(interleaved[i]) > threshold)
            {
                last = i / channels;
                break;
            }
        }
        return (double)(frames - 1 - last) / frames;
    }

    /// <summary>Energy above <paramref name="fromHz"/> against the whole energy, in dB (eighth-order high-pass).</summary>
    public static double HighBandShare(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double fromHz = 16000)
    {
        Loudness.Check(interleaved, channels, sampleRate);
        if (fromHz >= sampleRate * 0.49) return Loudness.Silence;
        int frames = interleaved.Length / channels;
        double total = 0, high = 0;
        // Butterworth of order 8: four sections with these qualities
        double[] qualities = [0.5098, 0.6013, 0.9000, 2.5629];
        for (int c = 0; c < channels; c++)
        {
            var sections = new KWeighting.Biquad[qualities.Length];
            for (int s = 0; s < sections.Length; s++) sections[s] = HighPass(fromHz, qualities[s], sampleRate);
            for (int i = 0; i < frames; i++)
            {
                double x = interleaved[i * channels + c];
                total += x * x;
                foreach (var section in sections) x = section.Process(x);
                high += x * x;
            }
        }
        return total > 0 && high > 0 ? Math.Max(Loudness.Silence, 10 * Math.Log10(high / total)) : Loudness.Silence;
    }

    private static KWeighting.Biquad HighPass(double frequency, double q, int sampleRate)
    {
        double w = 2 * Math.PI * frequency / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        return new KWeighting.Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }
}
