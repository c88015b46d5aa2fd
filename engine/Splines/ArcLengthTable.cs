namespace Engine.Splines;

/// <summary>
/// Distance along a curve at evenly spaced parameters of each segment, so positions can be found by distance. Rebuilt
/// in place: its array only grows when the curve gains segments.
/// </summary>
internal sealed class ArcLengthTable
{
    public const int SamplesPerSegment = 16;

    // _distances[s * SamplesPerSegment + k]: distance from the curve's start to parameter k / SamplesPerSegment of segment s;
    // the entry after the last segment's samples holds the whole length.
    private float[] _distances = new float[1];
    private int _segments;

    public float length => _distances[_segments * SamplesPerSegment];

    public int segmentCount => _segments;

    public float SegmentStart(int segment) => _distances[segment * SamplesPerSegment];

    public float SegmentLength(int segment) => _distances[(segment + 1) * SamplesPerSegment] - _distances[segment * SamplesPerSegment];

    public void Build(Spline spline)
    {
        _segments = spline.segmentCount;
        int size = _segments * SamplesPerSegment + 1;
        if (_distances.Length < size) _distances = new float[size];
        _distances[0] = 0f;
        const float step = 1f / SamplesPerSegment;
        for (int s = 0; s < _segments; s++)
        {
            var curve = spline.GetCurve(s);
            int at = s * SamplesPerSegment;
            for (int k = 0; k < SamplesPerSegment; k++)
                _distances[at + k + 1] = _distances[at + k] + curve.Length(k * step, (k + 1) * step);
        }
    }

    /// <summary>The segment holding the point <paramref name="distance"/> from the start (clamped to the curve), and that point's parameter in it.</summary>
    public int Locate(Spline spline, float distance, out float u)
    {
        u = 0f;
        if (_segments == 0) return 0;
        int last = _segments * SamplesPerSegment;
        if (!(distance > 0f)) return 0;
        if (distance >= _distances[last])
        {
            u = 1f;
            return _segments - 1;
        }
        // Last sample at or before the distance.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        int segment = lo / SamplesPerSegment;
        int k = lo - segment * SamplesPerSegment;
        float d0 = _distances[lo], d1 = _distances[lo + 1];
        const float step = 1f / SamplesPerSegment;
        float u0 = k * step, u1 = u0 + step;
        u = d1 > d0 ? u0 + step * (distance - d0) / (d1 - d0) : u0;

        // The samples are close enough for a straight guess to be near; two Newton steps on the exact length finish it.
        var curve = spline.GetCurve(segment);
        for (int i = 0; i < 2; i++)
        {
            float speed = curve.Derivative(u).Length();
            if (!(speed > 1e-6f * (d1 - d0 + 1e-12f) / step)) break;
            float error = d0 + curve.Length(u0, u) - distance;
            u = Math.Clamp(u - error / speed, u0, u1);
        }
        return segment;
    }
}
