/*
 * Checks how a Spline derives the handles of a knot from its tangent mode, and how those handles,
 * the rotation and the length respond when knots are set, moved, inserted or removed. The tests
 * build a small curve, change it through SetKnot, SetTangentMode, Insert, RemoveAt or closed, then
 * read the stored knots back through the indexer. Smoothed knots depend on their neighbours, so
 * those tests also look at knots the edit did not name. Near.Equal takes the tolerance as its last
 * argument, and 0f is used where a position must come back unchanged.
 */
using System.Numerics;
using Engine.Splines;
using Engine.Tests.Physics;

namespace Engine.Tests.Splines;

public class TangentModeTests
{
    /// <summary>
    /// The two handles differ in length (2 and 1) and are not opposite, so mirroring, aligning and
    /// leaving them alone give three different results.
    /// </summary>
    private static readonly Vector3 GivenIn = new(-2, 0, 0);
    private static readonly Vector3 GivenOut = new(0, 1, 0);

    /// <summary>
    /// Columns are mode, leading handle, expected in, expected out. With Out leading, Mirrored
    /// turns (0, 1, 0) into an in handle of (0, -1, 0), taking over its length 1, while Continuous
    /// gives (0, -2, 0), because the in handle keeps its length 2. Linear drops both handles to
    /// zero.
    /// </summary>
    public static TheoryData<TangentMode, BezierTangent, Vector3, Vector3> Shapes => new()
    {
        { TangentMode.Broken, BezierTangent.Out, GivenIn, GivenOut },
        { TangentMode.Broken, BezierTangent.In, GivenIn, GivenOut },
        { TangentMode.Mirrored, BezierTangent.Out, new Vector3(0, -1, 0), GivenOut },
        { TangentMode.Mirrored, BezierTangent.In, GivenIn, new Vector3(2, 0, 0) },
        // Opposite directions, each handle keeping its own length.
        { TangentMode.Continuous, BezierTangent.Out, new Vector3(0, -2, 0), GivenOut },
        { TangentMode.Continuous, BezierTangent.In, GivenIn, new Vector3(1, 0, 0) },
        { TangentMode.Linear, BezierTangent.Out, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Setting_a_knot_shapes_its_handles_by_its_mode_keeping_the_main_one(TangentMode mode, BezierTangent main, Vector3 expectedIn, Vector3 expectedOut)
    {
        var curve = new Spline([new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(3, 0, 0)), new BezierKnot(new Vector3(6, 0, 0))]);
        // The mode is set before the knot is written, so SetKnot has to apply a mode the knot
        // already holds.
        curve.SetTangentMode(1, mode);
        // A turned knot shows that the handles are stored and drawn as given: the expected values
        // below contain no trace of this rotation.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);

        curve.SetKnot(1, new BezierKnot(new Vector3(3, 1, 0), GivenIn, GivenOut, rotation), main);

        var stored = curve[1];
        Near.Equal(expectedIn, stored.tangentIn, 1e-6f);
        Near.Equal(expectedOut, stored.tangentOut, 1e-6f);
        Near.Equal(new Vector3(3, 1, 0), stored.position, 0f);
        Near.Equal(rotation, stored.rotation, 1e-6f);
        Assert.Equal(mode, curve.GetTangentMode(1));
        // The curve is drawn from the stored handles.
        var leaving = curve.GetCurve(1);
        // Knot 1 is the start of curve 1 and the end of curve 0, so its out handle shows up as p1
        // of the first and its in handle as p2 of the second.
        Near.Equal(stored.position + stored.tangentOut, leaving.p1, 1e-6f);
        Near.Equal(stored.position + stored.tangentIn, curve.GetCurve(0).p2, 1e-6f);
    }

    [Fact]
    public void Smoothed_knots_take_their_handles_from_their_neighbours_and_follow_a_moved_neighbour()
    {
        var curve = new Spline(
            [new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(3, 0, 0)), new BezierKnot(new Vector3(3, 0, 6))],
            TangentMode.AutoSmooth);

        // The middle knot's handles lie along the line between its neighbours, a third of the way to each.
        var direction = Vector3.Normalize(new Vector3(3, 0, 6));
        // The next knot is 6 away, so the out handle is 2 long; the previous one is 3 away, so the
        // in handle is 1 long.
        Near.Equal(direction * 2f, curve[1].tangentOut, 1e-5f);
        Near.Equal(-direction * 1f, curve[1].tangentIn, 1e-5f);
        // An end points at its only neighbour.
        Near.Equal(new Vector3(1, 0, 0), curve[0].tangentOut, 1e-6f);
        Near.Equal(new Vector3(0, 0, -2), curve[2].tangentIn, 1e-6f);

        // Handles given for a smoothed knot are replaced.
        curve.SetKnot(2, new BezierKnot(new Vector3(9, 0, 0), new Vector3(5, 5, 5), new Vector3(5, 5, 5)));
        // Knot 2 now lies 6 from knot 1 along X, hence a handle of 2 pointing back.
        Near.Equal(new Vector3(-2, 0, 0), curve[2].tangentIn, 1e-6f);
        // Knot 1 was not written, yet its handles turn from the old diagonal to the X axis. With
        // the knots and handles on one line the length is plainly 9.
        Near.Equal(new Vector3(2, 0, 0), curve[1].tangentOut, 1e-5f);
        Near.Equal(new Vector3(-1, 0, 0), curve[1].tangentIn, 1e-5f);
        Assert.Equal(9f, curve.length, 4);
    }

    [Fact]
    public void Moving_a_knot_keeps_its_handles_and_orientation_and_the_lengths_follow()
    {
        // The way a trail's end is kept on a moving gate: read the knot, move it, write it back.
        var curve = Curves.QuarterCircle(1f);
        curve.SetTangentMode(1, TangentMode.Mirrored, BezierTangent.In);
        // Read after the mode change, since mirroring has already rewritten the out handle by
        // then.
        var before = curve[1];
        float lengthBefore = curve.length;

        curve.SetKnot(1, curve[1].WithPosition(new Vector3(0, 0, 3)));

        Near.Equal(new Vector3(0, 0, 3), curve[1].position, 0f);
        // The outgoing handle leads, as it was mirrored from the incoming one: nothing changes.
        Assert.Equal(before.tangentIn, curve[1].tangentIn);
        // Compared without a tolerance: writing the knot back must not let the handles drift, even
        // by rounding.
        Assert.Equal(before.tangentOut, curve[1].tangentOut);
        Assert.Equal(before.rotation, curve[1].rotation);
        Assert.True(curve.length > lengthBefore + 1.5f, $"length {curve.length} after the move, {lengthBefore} before");
        Near.Equal(new Vector3(0, 0, 3), curve.EvaluatePosition(1f), 1e-5f);
    }

    [Fact]
    public void A_knot_without_orientation_faces_the_curve_axes()
    {
        // The first knot has a rotation of all zeros, which is no orientation at all, and the
        // second an identity of length 2. Both must be stored as a unit quaternion, or the up
        // vector between them could not be relied on.
        var curve = new Spline([default, new BezierKnot(new Vector3(1, 0, 0)) with { rotation = new Quaternion(0, 0, 0, 2) }]);

        Assert.Equal(Quaternion.Identity, curve[0].rotation);
        Assert.Equal(Quaternion.Identity, curve[1].rotation);
        Near.Equal(Vector3.UnitY, curve.EvaluateUpVector(0.5f), 1e-6f);
    }

    [Fact]
    public void Inserting_and_removing_knots_reshapes_the_smoothed_neighbours()
    {
        var curve = new Spline([new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(6, 0, 0))], TangentMode.AutoSmooth);
        Near.Equal(new Vector3(2, 0, 0), curve[0].tangentOut, 1e-6f);

        // The old end moves to index 2. From (0, 0, 0) to the new knot is (3, 0, 3), a third of
        // which is (1, 0, 1); from (6, 0, 0) it is (-3, 0, 3), giving (-1, 0, 1).
        curve.Insert(1, new BezierKnot(new Vector3(3, 0, 3)), TangentMode.AutoSmooth);
        Near.Equal(new Vector3(1, 0, 1), curve[0].tangentOut, 1e-6f);
        Near.Equal(new Vector3(-1, 0, 1), curve[2].tangentIn, 1e-6f);

        // The end is back at index 1, and both handles return to a third of the distance 6.
        curve.RemoveAt(1);
        Near.Equal(new Vector3(2, 0, 0), curve[0].tangentOut, 1e-6f);
        Near.Equal(new Vector3(-2, 0, 0), curve[1].tangentIn, 1e-6f);
        Assert.Equal(6f, curve.length, 5);

        // Closing gives each end a second neighbour: both neighbours are the same knot, so the handles point at it.
        curve.closed = true;
        Near.Equal(new Vector3(2, 0, 0), curve[0].tangentOut, 1e-6f);
        Near.Equal(new Vector3(2, 0, 0), curve[0].tangentIn, 1e-6f);
    }
}
