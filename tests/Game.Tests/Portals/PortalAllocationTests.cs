using static Game.Tests.Portals.PortalCourse;

namespace Game.Tests.Portals;

public class PortalAllocationTests
{
    [Fact]
    public void A_long_passage_to_an_exit_that_keeps_moving_allocates_nothing_per_frame()
    {
        // A 3-second passage; the exit rides a follower round a small loop, so the trail's curve changes every frame.
        // The recording of a trail that moves keeps a record a frame, as recordings do: it is left out of the template
        // here, so what is measured is the gates, the curve and the trail.
        using var course = OpenWith(a => a.Edit("Prefabs/Course/PortalTrail.prefab", t => t.Replace(
                ",\n    { \"type\": \"Game.Recorder.PortalTrailFxRecordAndReplay\" }", "", StringComparison.Ordinal)),
            Gate("GateA", GateAPosition, "Mover/GateB", gateFields: "\"_teleportingDelay\": 3"),
            """
            { "name": "Mover", "position": [4, 0.5, 5],
              "components": [
                { "type": "Engine.Splines.SplineContainer", "spline": { "closed": true, "knots": [
                    { "position": [0, 0, 0], "mode": "AutoSmooth" }, { "position": [1, 0, 1], "mode": "AutoSmooth" }, { "position": [0, 0, 2], "mode": "AutoSmooth" } ] } },
                { "type": "Engine.Splines.SplineFollower", "container": { "ref": "Mover" }, "duration": 1, "loopMode": "Loop" }
              ],
              "children": [ { "template": "Prefabs/Course/PortalGate", "name": "GateB" } ] }
            """);
        var signals = course.RecordPortalSignals();
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 1, 120, "the ball entering gate A");
        course.Host.RunFrames(10);

        long quietest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            course.Host.RunFrames(20);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(course.Ball.isHidden);
        Assert.True(course.Node("GateA").GetComponent<Game.Booster.PortalGateFx>()!.trailFx!.animationInProgress);
        Assert.Null(course.Node("GateA").GetComponent<Game.Booster.PortalGateFx>()!.trailFx!.GetComponent<Game.Recorder.PortalTrailFxRecordAndReplay>());
        Assert.Equal(0, quietest);
    }
}
