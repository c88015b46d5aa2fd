/*
 * Runs the real development scene, not one written for the test, and checks that its comet rides
 * its closed path. The expected place is worked out from the follower's duration and the path
 * itself, so the scene may be retuned as long as the path stays closed and longer than 20 units.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Splines;
using Engine.Tests.Physics;

namespace Engine.Tests.Splines;

public class DevCourseCometTests
{
    [Fact]
    public void The_development_course_comet_loops_round_its_path()
    {
        using var data = new Support.TempContent();
        using var rt = new EngineRuntime(new EngineOptions { dataDirectory = data.DataDir });
        rt.AddModule(new RenderingModule());
        var scene = rt.scenes.LoadScene("Scenes/Dev/TestCourse");
        var path = scene.rootNodes.Single(n => n.name == "CometPath").GetComponent<SplineContainer>()!;
        var comet = scene.rootNodes.Single(n => n.name == "Comet");
        var follower = comet.GetComponent<SplineFollower>()!;

        Assert.True(path.spline.closed);
        Assert.True(path.spline.length > 20f, $"a path of {path.spline.length} round the course");
        // The fraction of a lap done after 180 frames of 1/60 s: with a duration of 12 s it would
        // be 3 / 12 = 0.25.
        float t = 180f / (60f * follower.duration);
        rt.RunFrames(180);
        Near.Equal(path.EvaluatePosition(t), comet.position, 1e-3f);
        Near.Equal(System.Numerics.Vector3.Normalize(path.EvaluateTangent(t)), comet.forward, 1e-3f);
        // One more lap brings it back to the same place.
        rt.RunFrames((int)(60f * follower.duration));
        Near.Equal(path.EvaluatePosition(t), comet.position, 1e-3f);
        Assert.True(follower.isPlaying);
    }
}
