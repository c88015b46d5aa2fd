using System.Numerics;

namespace Engine.Splines;

/// <summary>One cubic Bézier segment: from <see cref="p0"/> to <see cref="p3"/>, pulled by the handles <see cref="p1"/> and <see cref="p2"/>.</summary>
public readonly struct BezierCurve
{
    public readonly Vector3 p0;
    public readonly Vector3 p1;
    public readonly Vector3 p2;
    public readonly Vector3 p3;

    public BezierCurve(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        this.p0 = p0;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
    }

    /// <summary>The segment that leaves <paramref name="from"/> by its outgoing handle and reaches <paramref name="to"/> by its incoming one.</summary>
    public BezierCurve(in BezierKnot from, in BezierKnot to)
        : this(from.position, from.position + from.tangentOut, to.position + to.tangentIn, to.position) { }

    /// <summary>The point at the segment's own parameter <paramref name="u"/> (0 to 1; not proportional to distance).</summary>
    public Vector3 Position(float u)
    {
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    /// <summary>The derivative with respect to <paramref name="u"/>: the direction of travel, its length the speed per unit of u.</summary>
    public Vector3 Derivative(float u)
    {
        float v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    /// <summary>Length of the part between the parameters <paramref name="u0"/> and <paramref name="u1"/> (five-point Gauss–Legendre).</summary>
    public float Length(float u0, float u1)
    {
        float half = 0.5f * (u1 - u0);
        float mid = 0.5f * (u1 + u0);
        float sum = 0f;
        for (int i = 0; i < 5; i++)
            sum += GaussWeights[i] * Derivative(mid + half * GaussNodes[i]).Length();
        return sum * half;
    }

    private static ReadOnlySpan<float> GaussNodes => [-0.90617985f, -0.53846931f, 0f, 0.53846931f, 0.90617985f];

    private static ReadOnlySpan<float> GaussWeights => [0.23692689f, 0.47862867f, 0.56888889f, 0.47862867f, 0.23692689f];
}
