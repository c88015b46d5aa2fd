/*
 * Checks the geometry of Spline against shapes whose answers are known: straight lines, a quarter
 * circle, a square and curves too short to have a segment. The central rule is that a normalised
 * position from 0 to 1 means a fraction of the length, not of the curve's own parameter, so equal
 * steps cover equal distances however the knots and handles are placed. Curves supplies most of
 * the shapes, and Near compares vectors within a tolerance.
 */
using System.Numerics;
using Engine.Splines;
using Engine.Tests.Physics;

namespace Engine.Tests.Splines;

public class SplineEvaluationTests
{
    /// <summary>
    /// These names must match the cases in Line; a name it does not know, like "three knots", falls
    /// through to the smoothed curve.
    /// </summary>
    public static TheoryData<string> Lines => ["even", "bare", "three knots"];

    private static Spline Line(string kind, Vector3 from, Vector3 to) => kind switch
    {
        "even" => Curves.EvenLine(from, to),
        "bare" => Curves.BareLine(from, to),
        // Unevenly spaced knots on the line, smoothed: the handles stay on the line.
        _ => new Spline([new BezierKnot(from), new BezierKnot(Vector3.Lerp(from, to, 0.2f)), new BezierKnot(to)], TangentMode.AutoSmooth),
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_straight_line_has_its_exact_length_and_its_normalised_positions_are_proportional_to_distance(string kind)
    {
        var from = new Vector3(1, 2, 3);
        var to = new Vector3(7, -6, 3);       // 10 units away
        var line = Line(kind, from, to);

        Assert.Equal(10f, line.length, 5);
        foreach (float t in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.8f, 1f })
        {
            // For the line without handles the raw parameter is far from even, so this holds only
            // if t is first converted through the length. At t = 0.25 the point must be 2.5 units
            // along, whichever way the line was built.
            line.Evaluate(t, out var position, out var tangent, out var up);
            Near.Equal(Vector3.Lerp(from, to, t), position, 1e-4f);
            Near.Equal(Vector3.Normalize(to - from), Vector3.Normalize(tangent), 1e-5f);
            Near.Equal(Vector3.UnitY, up, 1e-6f);
            Near.Equal(position, line.EvaluatePositionAtDistance(10f * t), 1e-5f);
        }
    }

    [Fact]
    public void A_quarter_circle_is_within_the_stated_tolerance_of_the_circle()
    {
        // The standard handle keeps the curve within 2.73e-4 of the radius outside the circle (never inside) and its
        // direction within 0.07° of the circle's; its length is 1.4e-4 longer than the arc, so a normalised position
        // is within a hundredth of a degree of the same fraction of the quarter turn.
        const float radius = 4f;
        var arc = Curves.QuarterCircle(radius);

        float quarter = MathF.PI / 2f * radius;
        // For radius 4 the arc is about 6.2832, and the curve may be longer by at most 0.00094,
        // never shorter.
        Assert.InRange(arc.length, quarter, quarter * (1f + 1.5e-4f));
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            arc.Evaluate(t, out var position, out var tangent, out _);
            float r = new Vector2(position.X, position.Z).Length();
            // The lower bound leaves room for float rounding only; the upper one allows a radius
            // of about 4.0011.
            Assert.InRange(r, radius * (1f - 1e-6f), radius * (1f + 2.73e-4f));
            float degrees = MathF.Atan2(position.Z, position.X) * 180f / MathF.PI;
            // The angle must grow evenly with t: t = 0.5 has to give 45° within 0.01°.
            Assert.InRange(degrees, 90f * t - 0.01f, 90f * t + 0.01f);
            Assert.Equal(0f, position.Y);
            // Along the circle: square to the radius, within the curve's own 0.07° of wobble.
            Assert.InRange(Vector3.Dot(Vector3.Normalize(tangent), Vector3.Normalize(position)), -1.3e-3f, 1.3e-3f);
        }
    }

    [Fact]
    public void Distance_and_normalised_position_agree_across_segments_of_different_lengths()
    {
        // A quarter circle of radius 2 (≈3.14) then a straight run of 1 along -X.
        var curve = Curves.QuarterCircle(2f);
        // The arc ends with no outgoing handle. A handle of a third of the next run makes that run
        // even in its own parameter, which the check of u below needs. The with expression changes
        // a copy, so SetKnot has to put it back.
        curve.SetKnot(1, curve[1] with { tangentOut = new Vector3(-1f / 3f, 0, 0) });
        curve.Add(new BezierKnot(new Vector3(-1, 0, 2), new Vector3(1f / 3f, 0, 0), Vector3.Zero));

        float arc = curve.GetSegmentLength(0);
        Assert.InRange(arc, MathF.PI, MathF.PI * (1f + 1.5e-4f));
        Assert.Equal(1f, curve.GetSegmentLength(1), 5);
        Assert.Equal(arc + 1f, curve.length, 5);
        Assert.Equal(arc, curve.GetSegmentStart(1), 5);

        // Half a unit into the straight run.
        float t = (arc + 0.5f) / curve.length;
        Near.Equal(new Vector3(-0.5f, 0, 2), curve.EvaluatePosition(t), 1e-4f);
        // Segments count from 0, so 1 is the straight run, and u is the parameter inside it: half
        // of one unit gives 0.5.
        Assert.Equal(1, curve.FindSegment(t, out float u));
        Assert.Equal(0.5f, u, 4);
        for (int i = 0; i <= 16; i++)
        {
            // The straight run starts at about 0.76 of the length, so steps 0 to 12 fall on the
            // arc and 13 to 16 on the line.
            float d = curve.length * i / 16f;
            Near.Equal(curve.EvaluatePosition(curve.DistanceToNormalized(d)), curve.EvaluatePositionAtDistance(d), 1e-5f);
            Assert.Equal(d, curve.NormalizedToDistance(curve.DistanceToNormalized(d)), 4);
        }
    }

    [Fact]
    public void Out_of_range_positions_are_clamped_to_the_ends()
    {
        var line = Curves.BareLine(Vector3.Zero, new Vector3(4, 0, 0));

        Near.Equal(Vector3.Zero, line.EvaluatePosition(-0.5f), 0f);
        // NaN counts as the start, so a bad input cannot spread into a node's position.
        Near.Equal(Vector3.Zero, line.EvaluatePosition(float.NaN), 0f);
        Near.Equal(new Vector3(4, 0, 0), line.EvaluatePosition(1.5f), 0f);
        Near.Equal(new Vector3(4, 0, 0), line.EvaluatePositionAtDistance(9f), 0f);
        Near.Equal(Vector3.Zero, line.EvaluatePositionAtDistance(-1f), 0f);
        // A bare knot has no handle to give a direction: the segment's own direction stands in.
        Near.Equal(Vector3.UnitX, Vector3.Normalize(line.EvaluateTangent(0f)), 1e-6f);
        Near.Equal(Vector3.UnitX, Vector3.Normalize(line.EvaluateTangent(1f)), 1e-6f);
    }

    [Fact]
    public void A_closed_curve_returns_to_its_first_knot()
    {
        var square = new Spline(
            [new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(2, 0, 0)), new BezierKnot(new Vector3(2, 0, 2)), new BezierKnot(new Vector3(0, 0, 2))],
            TangentMode.Linear, closed: true);

        // Closing adds a fourth side, from the last knot back to the first.
        Assert.Equal(4, square.segmentCount);
        Assert.Equal(8f, square.length, 5);
        // 7/8 of a length of 8 is 7 units: three full sides and half of the closing side, which
        // runs from (0, 0, 2) to the origin.
        Near.Equal(new Vector3(0, 0, 1), square.EvaluatePosition(7f / 8f), 1e-4f);
        Near.Equal(Vector3.Zero, square.EvaluatePosition(1f), 1e-5f);

        // Opening the curve again drops the closing side, so the segment count, the length and the
        // meaning of t = 1 must all follow at once, with no stale length left.
        square.closed = false;
        Assert.Equal(3, square.segmentCount);
        Assert.Equal(6f, square.length, 5);
        Near.Equal(new Vector3(0, 0, 2), square.EvaluatePosition(1f), 1e-5f);
    }

    [Fact]
    public void The_up_vector_turns_from_one_knot_orientation_to_the_next()
    {
        // A quarter turn about X takes +Y to +Z, which is the up vector expected at the second
        // knot.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var line = new Spline([new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(6, 0, 0), Vector3.Zero, Vector3.Zero, roll)], TangentMode.Linear);

        Near.Equal(Vector3.UnitY, line.EvaluateUpVector(0f), 1e-5f);
        Near.Equal(Vector3.UnitZ, line.EvaluateUpVector(1f), 1e-5f);
        // Halfway between the two orientations is 45° of roll, so up has equal Y and Z parts of
        // about 0.707.
        var halfway = line.EvaluateUpVector(0.5f);
        Near.Equal(Vector3.Normalize(new Vector3(0, 1, 1)), halfway, 1e-4f);
    }

    [Fact]
    public void Curves_with_fewer_than_two_knots_have_no_length_and_stay_on_their_knot()
    {
        var curve = new Spline();
        Assert.Equal(0f, curve.length);
        Near.Equal(Vector3.Zero, curve.EvaluatePosition(0.5f), 0f);

        curve.Add(new BezierKnot(new Vector3(1, 2, 3)));
        // Closing a single knot must not create a segment from the knot to itself.
        curve.closed = true;
        Assert.Equal(0, curve.segmentCount);
        Assert.Equal(0f, curve.length);
        // With no length to measure along, each distance gives the knot itself and up falls back
        // to +Y.
        Near.Equal(new Vector3(1, 2, 3), curve.EvaluatePositionAtDistance(5f), 0f);
        Near.Equal(Vector3.UnitY, curve.EvaluateUpVector(0.5f), 0f);
    }
}
