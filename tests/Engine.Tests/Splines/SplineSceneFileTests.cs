/*
 * Checks how curves and followers are read from scene files and how a curve is written back as
 * JSON. The first test loads a full scene and then runs it, the second feeds in broken curves and
 * looks at the ContentException, and the third passes a curve through the serializer with
 * JsonContent.Options. Both directions depend on those options, so a change to the curve format
 * has to keep reading and writing in step.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Application;
using Engine.Splines;
using Engine.Tests.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Splines;

public class SplineSceneFileTests
{
    /// <summary>
    /// The knots differ on purpose: the first has no handles, the second has two handles that
    /// contradict its Mirrored mode, and the third names no mode at all.
    /// </summary>
    private const string Scene = """
        { "nodes": [
          { "name": "Path", "position": [0, 1, 0],
            "components": [ { "type": "Engine.Splines.SplineContainer", "spline": { "closed": false, "knots": [
              { "position": [0, 0, 0], "mode": "Linear" },
              { "position": [3, 0, 0], "tangentIn": [-1, 0, 0], "tangentOut": [0, 0, 2], "rotation": [0, 0, 90], "mode": "Mirrored" },
              { "position": [3, 0, 3], "tangentIn": [0, 0, -1] }
            ] } } ] },
          { "name": "Rider",
            "components": [ { "type": "Engine.Splines.SplineFollower", "container": { "ref": "Path" }, "duration": 0.5,
                              "loopMode": "Loop", "easing": "EaseIn", "playOnStart": false, "alignRotation": true } ] }
        ] }
        """;

    [Fact]
    public void A_scene_file_sets_the_curve_knots_and_the_follower_fields()
    {
        using var content = new TempContent().Write("Scenes/Path.scene", Scene);
        using var rt = content.Runtime(composition: false);
        var scene = rt.scenes.LoadScene("Scenes/Path");
        var container = scene.rootNodes[0].GetComponent<SplineContainer>()!;
        var follower = scene.rootNodes[1].GetComponent<SplineFollower>()!;

        var spline = container.spline;
        Assert.Equal(3, spline.count);
        Assert.False(spline.closed);
        // A knot that gives a handle but no mode is read as Broken, which keeps the handle just as
        // written.
        Assert.Equal([TangentMode.Linear, TangentMode.Mirrored, TangentMode.Broken], Enumerable.Range(0, 3).Select(spline.GetTangentMode));
        Near.Equal(new Vector3(3, 0, 0), spline[1].position, 0f);
        // Mirrored: the outgoing handle as written leads.
        Near.Equal(new Vector3(0, 0, -2), spline[1].tangentIn, 0f);
        Near.Equal(new Vector3(0, 0, 2), spline[1].tangentOut, 0f);
        // Rotations are written in degrees about X, Y and Z; 90 about Z takes +Y to -X.
        Near.Equal(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, spline[1].rotation), 1e-6f);
        Near.Equal(new Vector3(0, 0, -1), spline[2].tangentIn, 0f);
        Assert.Equal(Quaternion.Identity, spline[2].rotation);

        Assert.Same(container, follower.container);
        Assert.Equal(0.5f, follower.duration);
        Assert.Equal(SplineLoopMode.Loop, follower.loopMode);
        Assert.Equal(SplineEasing.EaseIn, follower.easing);
        Assert.False(follower.playOnStart);
        Assert.True(follower.alignRotation);

        // Waiting at the start, in world space.
        rt.RunFrames(2);
        // The first knot is at the container's origin, so the rider waits at the container's own
        // position, one unit up, although playOnStart is false.
        Near.Equal(new Vector3(0, 1, 0), follower.node.position, 1e-6f);
        follower.Play();
        // 30 frames are 0.5 s, exactly one lap, so a looping rider is back at the start and still
        // playing.
        rt.RunFrames(30);
        Near.Equal(new Vector3(0, 1, 0), follower.node.position, 1e-5f);
        Assert.True(follower.isPlaying);
    }

    /// <summary>
    /// The rows cover an unknown mode, a missing position, an unknown field, a vector that is too
    /// short, a null knot, and a value that is not an object at all. The mistake must be refused,
    /// not skipped or filled in with a default.
    /// </summary>
    [Theory]
    [InlineData("""{ "knots": [ { "position": [0, 0, 0], "mode": "Wobbly" } ] }""", "TangentMode. Path: $.knots[0].mode")]
    [InlineData("""{ "knots": [ { "tangentIn": [0, 0, 0] } ] }""", "knots[0] has no \"position\"")]
    [InlineData("""{ "knots": [ { "position": [0, 0, 0], "tangent": [1, 0, 0] } ] }""", "tangent")]
    [InlineData("""{ "knots": [ { "position": [0, 0] } ] }""", "[x, y, z]")]
    [InlineData("""{ "knots": [ null ] }""", "knots[0] is null")]
    [InlineData("""[ [0, 0, 0] ]""", "expected a curve")]
    [InlineData("""null""", "expected a curve")]
    public void A_broken_curve_names_the_file_and_the_place(string curve, string problem)
    {
        // The two dollar signs make {{curve}} the inserted part, so the single braces of the JSON
        // stay as they are.
        using var content = new TempContent().Write("Scenes/Path.scene",
            $$"""{ "nodes": [ { "name": "Path", "components": [ { "type": "Engine.Splines.SplineContainer", "spline": {{curve}} } ] } ] }""");
        using var rt = content.Runtime(composition: false);

        var e = Assert.Throws<ContentException>(() => rt.scenes.LoadScene("Scenes/Path"));

        Assert.Equal("Assets/Scenes/Path.scene", e.file);
        // The place stops at the component's field; which knot is wrong is told by the message,
        // checked next.
        Assert.Contains("nodes[0].components[0].spline", e.place);
        // Passes the message along so that a failing row shows what was reported instead.
        Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_curve_written_as_content_reads_back_the_same()
    {
        var curve = new Spline(
            [new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(2, 0, 1), Vector3.Zero, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)), new BezierKnot(new Vector3(4, 1, 0))],
            TangentMode.AutoSmooth, closed: true);
        // Gives one knot a mode of its own, so that the modes have to be stored for each knot and
        // not once for the curve.
        curve.SetTangentMode(2, TangentMode.Continuous);

        var json = JsonSerializer.Serialize(curve, JsonContent.Options);
        var back = JsonSerializer.Deserialize<Spline>(json, JsonContent.Options)!;

        Assert.True(back.closed);
        for (int i = 0; i < curve.count; i++)
        {
            Assert.Equal(curve.GetTangentMode(i), back.GetTangentMode(i));
            Near.Equal(curve[i].position, back[i].position, 1e-6f);
            // The handles were worked out by smoothing, not given by hand, so they must come back
            // with the knots.
            Near.Equal(curve[i].tangentIn, back[i].tangentIn, 1e-5f);
            Near.Equal(curve[i].tangentOut, back[i].tangentOut, 1e-5f);
            Near.Equal(curve[i].rotation, back[i].rotation, 1e-5f);
        }
        // The length depends on the knots, the handles and the closing segment together, so it
        // catches a difference in the shape as a whole.
        Assert.Equal(curve.length, back.length, 4);
    }
}
