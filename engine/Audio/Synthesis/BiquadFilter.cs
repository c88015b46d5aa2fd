/*
 * Filters a signal one sample at a time: Configure derives the coefficients, and Process applies
 * them while carrying two delay values between calls, so each signal needs its own copy of the
 * struct.
 */
using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Second-order filter in the usual audio-cookbook form (transposed direct form II).</summary>
public struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public void Configure(FilterType type, float cutoff, float resonance, int sampleRate)
    {
        // Keeps the cutoff below half the sample rate (at 44100 Hz, at most 21609 Hz); beyond
        // half, the sine and so alpha would turn negative and the filter would be unstable.
        float nyquistSafe = sampleRate * 0.49f;
        float f = Math.Clamp(cutoff, 10f, nyquistSafe);
        float q = MathF.Max(resonance, 0.1f);
        float w = MathF.Tau * f / sampleRate;
        float cos = MathF.Cos(w);
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (type)
        {
            case FilterType.HighPass:
                b0 = (1f + cos) * 0.5f; b1 = -(1f + cos); b2 = b0;
                break;
            case FilterType.BandPass:
                b0 = alpha; b1 = 0f; b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) * 0.5f; b1 = 1f - cos; b2 = b0;
                break;
        }
        // Leaves _z1 and _z2 alone, so the cutoff can change mid-signal without restarting the
        // filter.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Needs the old _z2, so it must run before the next line.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
