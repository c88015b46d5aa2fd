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
    private const int BlockFrames = 1024;

    public static float Feedback(float size) => 0.70f + 0.27f * Math.Clamp(size, 0f, 1f);

    /// <summary>Seconds until the tail has fallen by 60 dB.</summary>
    public static float DecaySeconds(float size)
    {
        float averageDelay = 1344f / ReferenceRate;
        return MathF.Min(averageDelay * MathF.Log(0.001f) / MathF.Log(Feedback(size)), 5f);
    }

    /// <summary>Adds the room to <paramref name="interleaved"/>, a block at a time: no buffer the length of the sound.</summary>
    public static void Process(Span<float> interleaved, int channels, int sampleRate, ReverbDefinition reverb)
    {
        int frames = interleaved.Length / channels;
        float feedback = Feedback(reverb.size);
        float damp = Math.Clamp(reverb.damping, 0f, 1f) * 0.6f;
        float scale = sampleRate / ReferenceRate;
        Span<float> wet = stackalloc float[BlockFrames];
        var combs = new Comb[CombDelays.Length];
        var allpasses = new Allpass[AllpassDelays.Length];
        for (int channel = 0; channel < channels; channel++)
        {
            int spread = channel * StereoSpread;
            for (int c = 0; c < combs.Length; c++) combs[c] = new Comb((int)((CombDelays[c] + spread) * scale), feedback, damp);
            for (int a = 0; a < allpasses.Length; a++) allpasses[a] = new Allpass((int)((AllpassDelays[a] + spread) * scale));
            for (int first = 0; first < frames; first += BlockFrames)
            {
                var block = wet[..Math.Min(BlockFrames, frames - first)];
                block.Clear();
                // each sample of the block goes through the combs, then the allpasses, in the same order as over the whole sound
                foreach (var comb in combs) comb.Run(interleaved, channels, channel, first, block);
                foreach (var allpass in allpasses) allpass.Run(block);
                for (int i = 0; i < block.Length; i++)
                    interleaved[(first + i) * channels + channel] += block[i] * reverb.mix;
            }
        }
    }

    /// <summary>A damped comb whose line runs on from one block to the next.</summary>
    private sealed class Comb(int delay, float feedback, float damp)
    {
        private readonly float[] _line = new float[Math.Max(delay, 1)];
        private int _index;
        private float _low;

        public void Run(ReadOnlySpan<float> input, int channels, int channel, int first, Span<float> output)
        {
            for (int i = 0; i < output.Length; i++)
            {
                float delayed = _line[_index];
                _low = delayed * (1f - damp) + _low * damp;
                _line[_index] = input[(first + i) * channels + channel] * 0.25f + _low * feedback;
                output[i] += delayed;
                if (++_index == _line.Length) _index = 0;
            }
        }
    }

    private sealed class Allpass(int delay)
    {
        private readonly float[] _line = new float[Math.Max(delay, 1)];
        private int _index;

        public void Run(Span<float> buffer)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                float delayed = _line[_index];
                float input = buffer[i];
                _line[_index] = input + delayed * 0.5f;
                buffer[i] = delayed - input;
                if (++_index == _line.Length) _index = 0;
            }
        }
    }
}
