namespace Engine.Audio.Synthesis;

/// <summary>
/// A compact comb-and-allpass reverb (four damped combs, two allpasses per channel), enough to give the
/// sounds a soft space around them. Delay lengths are fixed primes, so the result is the same everywhere.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = [1117, 1277, 1423, 1559];
    private static readonly int[] AllpassDelays = [347, 113];
    private const int StereoSpread = 23;
    private const float ReferenceRate = 44100f;

    public static float Feedback(float size) => 0.70f + 0.27f * Math.Clamp(size, 0f, 1f);

    /// <summary>Seconds until the tail has fallen by 60 dB.</summary>
    public static float DecaySeconds(float size)
    {
        float averageDelay = 1344f / ReferenceRate;
        return MathF.Min(averageDelay * MathF.Log(0.001f) / MathF.Log(Feedback(size)), 5f);
    }

    public static void Process(float[] interleaved, int channels, int sampleRate, ReverbDefinition reverb)
    {
        int frames = interleaved.Length / channels;
        float feedback = Feedback(reverb.size);
        float damp = Math.Clamp(reverb.damping, 0f, 1f) * 0.6f;
        float scale = sampleRate / ReferenceRate;
        var wet = new float[frames];
        for (int channel = 0; channel < channels; channel++)
        {
            Array.Clear(wet);
            int spread = channel * StereoSpread;
            foreach (int delay in CombDelays)
                Comb(interleaved, channels, channel, wet, (int)((delay + spread) * scale), feedback, damp);
            foreach (int delay in AllpassDelays)
                Allpass(wet, (int)((delay + spread) * scale));
            for (int i = 0; i < frames; i++)
                interleaved[i * channels + channel] += wet[i] * reverb.mix;
        }
    }

    private static void Comb(float[] input, int channels, int channel, float[] output, int delay, float feedback, float damp)
    {
        var line = new float[Math.Max(delay, 1)];
        int index = 0;
        float low = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float delayed = line[index];
            low = delayed * (1f - damp) + low * damp;
            line[index] = input[i * channels + channel] * 0.25f + low * feedback;
            output[i] += delayed;
            if (++index == line.Length) index = 0;
        }
    }

    private static void Allpass(float[] buffer, int delay)
    {
        var line = new float[Math.Max(delay, 1)];
        int index = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float delayed = line[index];
            float input = buffer[i];
            line[index] = input + delayed * 0.5f;
            buffer[i] = delayed - input;
            if (++index == line.Length) index = 0;
        }
    }
}
