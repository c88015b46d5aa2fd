using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine.Splines;

/// <summary>
/// A curve through a list of knots, one cubic Bézier segment between each pair of neighbours (and from the last back
/// to the first when closed). Normalised positions run from 0 at the first knot to 1 at the end, in proportion to the
/// distance travelled. Lengths come from a table built on first use after a change; evaluating, and changing a knot
/// once the table exists, allocate nothing.
/// </summary>
[JsonConverter(typeof(SplineJsonConverter))]
public sealed class Spline
{
    private readonly List<BezierKnot> _knots = [];
    private readonly List<TangentMode> _modes = [];
    private readonly ArcLengthTable _table = new();
    private bool _closed;
    private bool _tableDirty = true;

    public Spline() { }

    public Spline(IEnumerable<BezierKnot> knots, TangentMode mode = TangentMode.Broken, bool closed = false)
    {
        _closed = closed;
        foreach (var k in knots) Add(k, mode);
    }

    public int count => _knots.Count;

    /// <summary>A closed curve has a last segment from the last knot back to the first.</summary>
    public bool closed
    {
        get => _closed;
        set
        {
            if (_closed == value) return;
            _closed = value;
            // The ends gain or lose a neighbour.
            RefreshAutoSmooth(0);
            RefreshAutoSmooth(_knots.Count - 1);
            Changed();
        }
    }

    /// <summary>Bumped on every change of knots, modes or the closed flag.</summary>
    public int version { get; private set; }

    public int segmentCount => _knots.Count < 2 ? 0 : _closed ? _knots.Count : _knots.Count - 1;

    /// <summary>The knot as stored, its handles already shaped by its tangent mode. Change it with <see cref="SetKnot"/>.</summary>
    public BezierKnot this[int index] => _knots[index];

    public TangentMode GetTangentMode(int index) => _modes[index];

    /// <summary>Changes a knot's mode and reshapes its handles at once; <paramref name="main"/> is the handle kept where the two must agree.</summary>
    public void SetTangentMode(int index, TangentMode mode, BezierTangent main = BezierTangent.Out)
    {
        _modes[index] = mode;
        _knots[index] = Shape(index, _knots[index], main);
        Changed();
    }

    /// <summary>
    /// Replaces a knot. Its mode shapes the new handles: where the two must agree, <paramref name="main"/> is kept and
    /// the other follows it. Smoothed neighbours follow the knot's new position.
    /// </summary>
    public void SetKnot(int index, BezierKnot knot, BezierTangent main = BezierTangent.Out)
    {
        _knots[index] = Shape(index, knot, main);
        RefreshNeighbours(index);
        Changed();
    }

    public void Add(BezierKnot knot, TangentMode mode = TangentMode.Broken) => Insert(_knots.Count, knot, mode);

    public void Insert(int index, BezierKnot knot, TangentMode mode = TangentMode.Broken)
    {
        _knots.Insert(index, knot);
        _modes.Insert(index, mode);
        _knots[index] = Shape(index, knot, BezierTangent.Out);
        RefreshNeighbours(index);
        Changed();
    }

    public void RemoveAt(int index)
    {
        _knots.RemoveAt(index);
        _modes.RemoveAt(index);
        if (_knots.Count > 0)
        {
            // The knots on either side of the gap are now neighbours.
            RefreshAutoSmooth(index < _knots.Count ? index : _closed ? 0 : -1);
            RefreshAutoSmooth(index > 0 ? index - 1 : _closed ? _knots.Count - 1 : -1);
        }
        Changed();
    }

    public void Clear()
    {
        _knots.Clear();
        _modes.Clear();
        Changed();
    }

    /// <summary>The segment from knot <paramref name="segment"/> to the next one.</summary>
    public BezierCurve GetCurve(int segment)
    {
        if ((uint)segment >= (uint)segmentCount) throw new ArgumentOutOfRangeException(nameof(segment), segment, $"the curve has {segmentCount} segments");
        int next = segment + 1 == _knots.Count ? 0 : segment + 1;
        return new BezierCurve(_knots[segment], _knots[next]);
    }

    // ---- lengths ----

    public float length
    {
        get
        {
            EnsureTable();
            return _table.length;
        }
    }

    public float GetSegmentLength(int segment)
    {
        if ((uint)segment >= (uint)segmentCount) throw new ArgumentOutOfRangeException(nameof(segment), segment, $"the curve has {segmentCount} segments");
        EnsureTable();
        return _table.SegmentLength(segment);
    }

    /// <summary>Distance from the start to the first knot of <paramref name="segment"/>.</summary>
    public float GetSegmentStart(int segment)
    {
        if ((uint)segment >= (uint)segmentCount) throw new ArgumentOutOfRangeException(nameof(segment), segment, $"the curve has {segmentCount} segments");
        EnsureTable();
        return _table.SegmentStart(segment);
    }

    public float NormalizedToDistance(float t) => Clamp01(t) * length;

    public float DistanceToNormalized(float distance)
    {
        float total = length;
        return total > 0f ? Clamp01(distance / total) : 0f;
    }

    /// <summary>The segment holding normalised position <paramref name="t"/> (clamped to 0..1) and the segment's own parameter there.</summary>
    public int FindSegment(float t, out float u) => FindSegmentAtDistance(Clamp01(t) * length, out u);

    /// <summary>The segment holding the point <paramref name="distance"/> along the curve (clamped to the curve) and the segment's own parameter there.</summary>
    public int FindSegmentAtDistance(float distance, out float u)
    {
        EnsureTable();
        return _table.Locate(this, distance, out u);
    }

    // ---- evaluation ----

    /// <summary>
    /// Position, tangent and up vector at normalised position <paramref name="t"/>. The tangent is the segment's
    /// derivative there (where a knot without handles makes it vanish, the direction of the segment's chord); the up
    /// vector turns between the knots' orientations. An empty curve gives the origin.
    /// </summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 tangent, out Vector3 up) =>
        EvaluateAtDistance(Clamp01(t) * length, out position, out tangent, out up);

    public void EvaluateAtDistance(float distance, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        if (segmentCount == 0)
        {
            var only = _knots.Count > 0 ? _knots[0] : new BezierKnot(Vector3.Zero);
            position = only.position;
            tangent = only.tangentOut;
            up = Vector3.Transform(Vector3.UnitY, only.rotation);
            return;
        }
        int segment = FindSegmentAtDistance(distance, out float u);
        var curve = GetCurve(segment);
        position = curve.Position(u);
        tangent = curve.Derivative(u);
        if (tangent.LengthSquared() < 1e-12f) tangent = curve.p3 - curve.p0;
        var from = _knots[segment].rotation;
        var to = _knots[segment + 1 == _knots.Count ? 0 : segment + 1].rotation;
        up = Vector3.Transform(Vector3.UnitY, Quaternion.Slerp(from, to, u));
    }

    public Vector3 EvaluatePosition(float t)
    {
        Evaluate(t, out var position, out _, out _);
        return position;
    }

    public Vector3 EvaluateTangent(float t)
    {
        Evaluate(t, out _, out var tangent, out _);
        return tangent;
    }

    public Vector3 EvaluateUpVector(float t)
    {
        Evaluate(t, out _, out _, out var up);
        return up;
    }

    public Vector3 EvaluatePositionAtDistance(float distance)
    {
        EvaluateAtDistance(distance, out var position, out _, out _);
        return position;
    }

    // ---- tangent modes ----

    private BezierKnot Shape(int index, BezierKnot knot, BezierTangent main)
    {
        // A knot made with default() has no orientation: it faces the curve's own axes.
        knot.rotation = knot.rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(knot.rotation) : Quaternion.Identity;
        switch (_modes[index])
        {
            case TangentMode.Linear:
                knot.tangentIn = Vector3.Zero;
                knot.tangentOut = Vector3.Zero;
                break;
            case TangentMode.Mirrored:
                if (main == BezierTangent.Out) knot.tangentIn = -knot.tangentOut;
                else knot.tangentOut = -knot.tangentIn;
                break;
            case TangentMode.Continuous:
                if (main == BezierTangent.Out) knot.tangentIn = Opposite(knot.tangentOut, knot.tangentIn.Length(), knot.tangentIn);
                else knot.tangentOut = Opposite(knot.tangentIn, knot.tangentOut.Length(), knot.tangentOut);
                break;
            case TangentMode.AutoSmooth:
                AutoSmooth(index, ref knot);
                break;
        }
        return knot;
    }

    // Keeps the handle as it was when the main one gives no direction.
    private static Vector3 Opposite(Vector3 main, float length, Vector3 current)
    {
        float mainLength = main.Length();
        return mainLength > 0f ? main * (-length / mainLength) : current;
    }

    private void AutoSmooth(int index, ref BezierKnot knot)
    {
        int prev = Previous(index), next = Next(index);
        var p = knot.position;
        if (prev < 0 && next < 0)
        {
            knot.tangentIn = knot.tangentOut = Vector3.Zero;
            return;
        }
        if (prev < 0)
        {
            knot.tangentOut = (_knots[next].position - p) / 3f;
            knot.tangentIn = -knot.tangentOut;
            return;
        }
        if (next < 0)
        {
            knot.tangentIn = (_knots[prev].position - p) / 3f;
            knot.tangentOut = -knot.tangentIn;
            return;
        }
        var toPrev = _knots[prev].position - p;
        var toNext = _knots[next].position - p;
        var through = toNext - toPrev;
        float span = through.Length();
        if (span > 0f)
        {
            var direction = through / span;
            knot.tangentOut = direction * (toNext.Length() / 3f);
            knot.tangentIn = -direction * (toPrev.Length() / 3f);
        }
        else
        {
            // Both neighbours in one place: head straight for it and back.
            knot.tangentOut = toNext / 3f;
            knot.tangentIn = toPrev / 3f;
        }
    }

    private void RefreshNeighbours(int index)
    {
        RefreshAutoSmooth(Previous(index));
        RefreshAutoSmooth(Next(index));
    }

    private void RefreshAutoSmooth(int index)
    {
        if (index < 0 || index >= _knots.Count || _modes[index] != TangentMode.AutoSmooth) return;
        var knot = _knots[index];
        AutoSmooth(index, ref knot);
        _knots[index] = knot;
    }

    private int Previous(int index)
    {
        int prev = index > 0 ? index - 1 : _closed ? _knots.Count - 1 : -1;
        return prev == index ? -1 : prev;
    }

    private int Next(int index)
    {
        int next = index < _knots.Count - 1 ? index + 1 : _closed ? 0 : -1;
        return next == index ? -1 : next;
    }

    private void Changed()
    {
        _tableDirty = true;
        version++;
    }

    private void EnsureTable()
    {
        if (!_tableDirty) return;
        _table.Build(this);
        _tableDirty = false;
    }

    // NaN counts as the start.
    private static float Clamp01(float t) => t > 0f ? (t < 1f ? t : 1f) : 0f;
}
