using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Band-limited oscillator shapes evaluated from a phase in [0, 1). Saw and square use a polynomial
/// correction at their jumps so that high notes do not alias into a harsh buzz. Every shape is centred on zero:
/// a square of any pulse width has no DC.
/// </summary>
public static class Oscillator
{
    /// <summary>One sample of the shape at <paramref name="phase"/>; <paramref name="phaseStep"/> is frequency / sample rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Waveform wave, float phase, float phaseStep, float pulseWidth = 0.5f)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(phase * MathF.Tau);
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, phaseStep);
            case Waveform.Square:
            {
                // high for the pulse width, low after, lifted by the offset a narrow or wide pulse would have
                float value = (phase < pulseWidth ? 1f : -1f) + 1f - 2f * pulseWidth;
                value += PolyBlep(phase, phaseStep);
                float shifted = phase - pulseWidth;
                if (shifted < 0f) shifted += 1f;
                return value - PolyBlep(shifted, phaseStep);
            }
            case Waveform.Triangle:
            {
                // starts at 0 and rises, like the sine, so a note never starts on a jump
                float p = phase + 0.25f;
                if (p >= 1f) p -= 1f;
                return 1f - 4f * MathF.Abs(p - 0.5f);
            }
            default:
                return 0f;
        }
    }

    /// <summary>Fills <paramref name="destination"/> with a steady tone (noise is not a tone: use <see cref="NoiseSource"/>).</summary>
    public static void Render(Span<float> destination, Waveform wave, float frequency, int sampleRate, float pulseWidth = 0.5f)
    {
        float step = frequency / sampleRate;
        float phase = 0f;
        for (int i = 0; i < destination.Length; i++)
        {
            destination[i] = Sample(wave, phase, step, pulseWidth);
            phase += step;
            if (phase >= 1f) phase -= 1f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
