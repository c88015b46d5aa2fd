using System.Numerics;
using Engine.Splines;

namespace Engine.Tests.Splines;

/// <summary>Curves with known shapes.</summary>
public static class Curves
{
    /// <summary>Handle length of a cubic Bézier close to a quarter circle of radius 1 (4/3 · tan 22.5°).</summary>
    public const float QuarterHandle = 0.55228475f;

    /// <summary>A quarter circle of <paramref name="radius"/> about the origin in the XZ plane, from +X to +Z.</summary>
    public static Spline QuarterCircle(float radius) => new(
    [
        new BezierKnot(new Vector3(radius, 0, 0), Vector3.Zero, new Vector3(0, 0, QuarterHandle * radius)),
        new BezierKnot(new Vector3(0, 0, radius), new Vector3(QuarterHandle * radius, 0, 0), Vector3.Zero),
    ]);

    /// <summary>A straight line whose handles sit at its thirds, so its own parameter already runs at even speed.</summary>
    public static Spline EvenLine(Vector3 from, Vector3 to) => new(
    [
        new BezierKnot(from, Vector3.Zero, (to - from) / 3f),
        new BezierKnot(to, (from - to) / 3f, Vector3.Zero),
    ]);

    /// <summary>The same line without handles: it starts and ends at rest, so its own parameter is far from even.</summary>
    public static Spline BareLine(Vector3 from, Vector3 to) => new([new BezierKnot(from), new BezierKnot(to)], TangentMode.Linear);
}
