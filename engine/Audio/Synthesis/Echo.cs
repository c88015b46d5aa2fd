/*
 * Adds decaying repeats to a buffer in place, using delay lines as circular buffers; the length
 * stays the same, so repeats past the end are dropped.
 */
namespace Engine.Audio.Synthesis;

/// <summary>Feedback delay over a rendered buffer; in stereo the repeats alternate between the two sides.</summary>
internal static class Echo
{
    public static void Process(Span<float> interleaved, int channels, int sampleRate, EchoDefinition echo)
    {
        int delay = Math.Max(1, (int)MathF.Round(echo.time * sampleRate));
        int frames = interleaved.Length / channels;
        // Staying below 1 makes each repeat quieter than the last, so the loop dies away.
        float feedback = Math.Clamp(echo.feedback, 0f, 0.95f);
        // Low-pass coefficient: damping 0 gives 1 (no darkening), damping 1 gives 0.15.
        float keep = 1f - Math.Clamp(echo.damping, 0f, 1f) * 0.85f;
        var left = new float[delay];
        var right = channels == 2 ? new float[delay] : left;
        float lowLeft = 0f, lowRight = 0f;
        int index = 0;
        for (int i = 0; i < frames; i++)
        {
            if (channels == 1)
            {
                float delayed = left[index];
                lowLeft += (delayed - lowLeft) * keep;
                left[index] = interleaved[i] + lowLeft * feedback;
                interleaved[i] += delayed * echo.mix;
            }
            else
            {
                // Read before being overwritten below, these slots hold what was written a full
                // delay ago.
                float dl = left[index], dr = right[index];
                lowLeft += (dl - lowLeft) * keep;
                lowRight += (dr - lowRight) * keep;
                float dry = (interleaved[2 * i] + interleaved[2 * i + 1]) * 0.5f;
                // Only the left line takes the dry sound and each line feeds the other, so repeats
                // land left after one delay, right after two, then left again.
                left[index] = dry + lowRight * feedback;
                right[index] = lowLeft * feedback;
                interleaved[2 * i] += dl * echo.mix;
                interleaved[2 * i + 1] += dr * echo.mix;
            }
            if (++index == delay) index = 0;
        }
    }
}
