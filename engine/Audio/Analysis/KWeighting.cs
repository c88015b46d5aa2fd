/*
 * Derives the K-weighting filter coefficients for a sample rate and runs them sample by sample.
 * Loudness makes a new pair for each channel, since a Biquad remembers its signal; SoundMeasures
 * reuses Biquad with coefficients of its own.
 */
namespace Engine.Audio.Analysis;

/// <summary>The two filters of K-weighting, made for any rate from their analogue prototypes (bilinear transform).</summary>
internal static class KWeighting
{
    public static Biquad Shelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        // Gain is 1 at DC and rises to vh, about 1.585, at the top.
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    public static Biquad HighPass(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double a0 = 1 + k / q + k * k;
        // 1, -2, 1 sums to zero, so a constant offset settles to silence.
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>Second-order section in double precision (measurement, not mixing).</summary>
    internal sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;
        public readonly double b0 = b0, b1 = b1, b2 = b2, a1 = a1, a2 = a2;

        public double Process(double x)
        {
            double y = b0 * x + _z1;
            // Needs the old _z2, so it must run before the next line.
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
