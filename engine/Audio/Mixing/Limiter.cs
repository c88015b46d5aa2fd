using Engine.Audio.Project;

namespace Engine.Audio.Mixing;

/// <summary>
/// Look-ahead peak limiter of the master bus. Each frame asks for the gain that keeps it under the ceiling; the
/// gain applied is the smallest asked for over the look-ahead, averaged over the look-ahead, so it has come down
/// smoothly by the time the peak leaves the delay line and never lets a frame past the ceiling. It then rises back
/// over the release time. Allocates only when made.
/// </summary>
internal sealed class Limiter
{
    private readonly float _ceiling;
    private readonly int _window;
    private readonly float _release;
    private readonly float[] _delay;       // interleaved frames waiting for their gain
    private readonly float[] _asked;       // the sliding minimum: gains asked for, ascending ...
    private readonly long[] _askedFrame;   // ... with the frame that asked
    private readonly float[] _minima;      // the minimum at each of the last frames, for the average
    private int _head, _count, _slot;
    private long _frame;
    private double _sum;
    private float _gain = 1f;

    public Limiter(LimiterDefinition definition, int sampleRate)
    {
        _ceiling = definition.ceiling;
        _window = Math.Max(1, (int)MathF.Round(definition.lookahead * sampleRate));
        _release = 1f - MathF.Exp(-1f / (definition.release * sampleRate));
        _delay = new float[_window * 2]; // the last window frames: the newest, and the one that leaves
        _asked = new float[_window];
        _askedFrame = new long[_window];
        _minima = new float[_window];
        Array.Fill(_minima, 1f);
        _sum = _window;
    }

    public float ceiling => _ceiling;

    /// <summary>Frames the sound is late by.</summary>
    public int latency => _window - 1;

    /// <summary>The lowest gain applied since the last <see cref="ResetReduction"/> (1: the limiter did nothing).</summary>
    public float lowestGain { get; private set; } = 1f;

    public void ResetReduction() => lowestGain = 1f;

    public void Process(Span<float> interleaved)
    {
        for (int i = 0; i < interleaved.Length; i += 2)
        {
            float left = interleaved[i], right = interleaved[i + 1];
            float level = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            float asked = level > _ceiling ? _ceiling / level : 1f;

            // sliding minimum over the last window frames
            if (_count > 0 && _askedFrame[_head] <= _frame - _window)
            {
                _head = (_head + 1) % _window;
                _count--;
            }
            while (_count > 0 && _asked[Index(_count - 1)] >= asked) _count--;
            _asked[Index(_count)] = asked;
            _askedFrame[Index(_count)] = _frame;
            _count++;
            float minimum = _asked[_head];

            // its average over the window
            _sum += minimum - _minima[_slot];
            _minima[_slot] = minimum;
            float smooth = (float)(_sum / _window);

            _gain = smooth < _gain ? smooth : _gain + (smooth - _gain) * _release;
            lowestGain = MathF.Min(lowestGain, _gain);

            _delay[_slot * 2] = left;
            _delay[_slot * 2 + 1] = right;
            if (++_slot == _window) _slot = 0;
            _frame++;
            // out goes the oldest frame of the line: every gain averaged into this one was asked with it in view
            interleaved[i] = Math.Clamp(_delay[_slot * 2] * _gain, -_ceiling, _ceiling);
            interleaved[i + 1] = Math.Clamp(_delay[_slot * 2 + 1] * _gain, -_ceiling, _ceiling);
        }
    }

    private int Index(int offset) => (_head + offset) % _window;
}
