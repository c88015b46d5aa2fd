/*
 * Follows the trail effect that a gate's PortalGateFx holds, from waiting dark through its flight
 * to going out. The tests that launch the ball time themselves by the recorded portal signals: the
 * first is the entry at A, the second the exit at B. The trail's progress is read from its
 * SplineFollower and its route from the SplineContainer on GateA/TrailPath, whose ends at 0 and 1
 * are compared with the gates. Gate B is also moved, in mid-flight in one test and before the
 * launch in another, to check that the curve's end goes with it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Splines;
using Game.Booster;
using static Game.Tests.Portals.PortalCourse;

namespace Game.Tests.Portals;

/// <summary>The glowing trail that flies from the entry gate to the exit while the ball is carried.</summary>
public class PortalTrailTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Each_gate_effect_gets_its_own_trail_from_the_level_template_and_it_waits_unseen()
    {
        using var course = Open(Gate("GateA", GateAPosition, "GateB"), Gate("GateB", GateBPosition, "GateA"));
        // Here the gates are paired both ways, yet the two trails must be distinct objects: a
        // shared one could not serve passages from both ends.
        var a = course.Node("GateA").GetComponent<PortalGateFx>()!.trailFx;
        var b = course.Node("GateB").GetComponent<PortalGateFx>()!.trailFx;

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        // The trail must belong to the course's own scene, so that it goes when that scene is
        // unloaded.
        Assert.Same(course.Scene, a.node.scene);
        foreach (var trail in new[] { a, b })
        {
            // The particle node waits inactive, so the search has to include inactive nodes or it
            // would find nothing.
            Assert.False(trail.node.GetComponentInChildren<ParticleSystem>(includeInactive: true)!.node.activeSelf);
            Assert.False(trail.GetComponent<SplineFollower>()!.enabled);
            Assert.False(trail.animationInProgress);
        }
    }

    [Fact]
    public void The_trail_flies_from_the_entry_to_the_exit_in_the_entry_delay_lingers_and_goes_out()
    {
        using var course = Open(OneWayPair());
        var signals = course.RecordPortalSignals();
        var trail = course.Node("GateA").GetComponent<PortalGateFx>()!.trailFx!;
        var particles = trail.node.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        var follower = trail.GetComponent<SplineFollower>()!;
        // B has no exit in this one-way pair but still holds a trail, which lets the end of the
        // test check that A's passage leaves it unlit.
        var exitTrail = course.Node("GateB").GetComponent<PortalGateFx>()!.trailFx!;
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 1, 120, "the ball entering gate A");

        // Two frames give the flight time to start while the trail is still within 0.2 of A.
        course.Host.RunFrames(2);
        Assert.True(trail.animationInProgress);
        Assert.True(particles.node.activeSelf);
        Assert.True(particles.isPlaying);
        Assert.True(Vector3.Distance(GateAPosition, trail.node.position) < 0.2f, "the trail sets off from A, at " + trail.node.position);

        // Halfway, it is above the line between the gates: the curve arches over.
        course.Host.RunFrames(7);
        // Nine frames have passed since the entry, 2 + 7, which is half of the 18 that the 0.3 s
        // delay takes at 60 frames a second.
        var middle = (GateAPosition + GateBPosition) / 2;
        Assert.True(trail.node.position.Y > middle.Y + 0.5f, "the trail arches, at " + trail.node.position);
        Assert.True(particles.particleCount > 0);

        course.Host.RunUntil(() => signals.Count == 2, 30, "the exit");
        // The flight lasts as long as the ball is hidden, so it must complete within 5 frames of
        // the exit signal.
        course.Host.RunUntil(() => follower.isCompleted, 5, "the end of the flight");
        Assert.True(Vector3.Distance(GateBPosition, trail.node.position) < Tolerance, "the trail lands on B, at " + trail.node.position);
        // It lingers, then goes out.
        Assert.True(particles.node.activeSelf);
        course.Host.RunUntil(() => !trail.animationInProgress, 30, "the end of the trail");
        Assert.False(particles.node.activeSelf);
        // The exit's own trail is for balls going in at B.
        Assert.False(exitTrail.animationInProgress);
    }

    [Fact]
    public void An_exit_gate_that_moves_while_the_trail_flies_bends_the_trail_to_its_new_place()
    {
        using var course = Open(OneWayPair());
        var signals = course.RecordPortalSignals();
        var gateFx = course.Node("GateA").GetComponent<PortalGateFx>()!;
        var trail = gateFx.trailFx!;
        var path = course.Node("GateA/TrailPath").GetComponent<SplineContainer>()!;
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 1, 120, "the ball entering gate A");
        course.Host.RunFrames(3);
        // The curve ends at B's first place before the move, so the later check can only pass if
        // the end has really shifted.
        Assert.True(Vector3.Distance(GateBPosition, path.EvaluatePosition(1f)) < Tolerance);

        var moved = GateBPosition + new Vector3(1, 0, -2);
        course.Host.Invoke(() => course.Node("GateB").position = moved);
        // One frame is all the curve gets to catch up with the gate, while its start must stay on
        // A.
        course.Host.RunFrames(1);
        Assert.True(Vector3.Distance(moved, path.EvaluatePosition(1f)) < Tolerance, "the curve ends at " + path.EvaluatePosition(1f));
        Assert.True(Vector3.Distance(GateAPosition, path.EvaluatePosition(0f)) < Tolerance);

        course.Host.RunUntil(() => trail.GetComponent<SplineFollower>()!.isCompleted, 30, "the end of the flight");
        Assert.True(Vector3.Distance(moved, trail.node.position) < Tolerance, "the trail lands where B went, at " + trail.node.position);
    }

    [Fact]
    public void A_gate_on_a_sliding_block_carries_its_trail_end_along_when_the_player_slides_it()
    {
        // Gate B rides a slider the player taps; the ball goes into A once B has moved.
        using var course = Open(
            Gate("GateA", GateAPosition, "Carrier/GateB"),
            """
            { "template": "Prefabs/Course/Slider", "name": "Carrier", "position": [4, -0.5, 5],
              "components": [ { "type": "Game.Puzzle.Translate", "_direction": [0, 0, -2] } ],
              "children": [ { "template": "Prefabs/Course/PortalGate", "name": "GateB", "position": [0, 1, 0] } ] }
            """);
        // The path hangs under gate A, which stays still; only its far end has to follow the
        // carried gate.
        var path = course.Node("GateA/TrailPath").GetComponent<SplineContainer>()!;
        var gateB = course.Node("Carrier/GateB");
        var signals = course.RecordPortalSignals();

        course.Tap(course.Node("Carrier").position + new Vector3(0, 0.5f, 0));
        // The carrier at (4, -0.5, 5) and the gate's offset (0, 1, 0) put B at (4, 0.5, 5), and
        // the slide of -2 along z takes it to (4, 0.5, 3). Launching only after this keeps the
        // slide apart from the passage.
        course.Host.RunUntil(() => Vector3.Distance(gateB.position, GateBPosition + new Vector3(0, 0, -2)) < Tolerance, 120, "the slide of B's block");
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 2, 180, "a passage through the portal");

        Assert.True(Vector3.Distance(gateB.position, path.EvaluatePosition(1f)) < Tolerance, "the trail's curve ends at " + path.EvaluatePosition(1f));
        Assert.True(Vector3.Distance(course.ExitPoint("Carrier/GateB"), course.BallNode.position) < 0.05f, "the ball leaves the moved gate, at " + course.BallNode.position);
    }
}
