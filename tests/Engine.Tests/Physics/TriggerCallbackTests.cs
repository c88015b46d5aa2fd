/*
 * Checks which trigger callbacks are delivered, to whom and how often, as balls and kinematic
 * blocks meet trigger volumes. ContactJournal components on the volume, the body or a child node
 * record the callbacks as text lines, frames are run, and the lines are then compared. The tests
 * cover repeated crossings, sleeping bodies, child colliders, disabled listeners, deactivated
 * volumes and static pairs. Comparing whole lists, where that is done, also rules out extra or
 * repeated callbacks.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerCallbackTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_ball_rolling_through_a_gate_enters_and_leaves_once_per_crossing(int crossings)
    {
        using var f = new PhysicsWorldFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(-3, 0.5f, 0));
        ball.useGravity = false;
        var ballJournal = ball.node.AddComponent<ContactJournal>();
        var gate = f.Trigger("Gate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 2)).AddComponent<ContactJournal>();

        for (int i = 0; i < crossings; i++)
        {
            // At 4 units a second, 120 frames carry the ball about 8 units, from x = -3 to 5,
            // clear of the gate on either side. The sign alternates, so the next pass brings it
            // back through.
            ball.velocity = new Vector3(i % 2 == 0 ? 4 : -4, 0, 0);
            f.rt.RunFrames(120);
        }

        // Both sides are counted: the gate names the ball and the ball names the gate, once per
        // crossing.
        Assert.Equal(crossings, gate.Count("TriggerEnter Ball"));
        Assert.Equal(crossings, gate.Count("TriggerExit Ball"));
        Assert.Equal(crossings, ballJournal.Count("TriggerEnter Gate"));
        Assert.Equal(crossings, ballJournal.Count("TriggerExit Gate"));
        Assert.Equal("TriggerEnter Ball", gate.lines[0]);
    }

    [Fact]
    public void A_trigger_does_not_stop_the_ball()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(-3, 0.5f, 0));
        ball.useGravity = false;
        f.Trigger("Gate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 2));
        ball.velocity = new Vector3(4, 0, 0);
        f.rt.RunFrames(90);
        // Ninety frames at speed 4 cover 6 units, from -3 to about 3, so 2.5 leaves a little room.
        // A ball held up by the gate would stay near 0.
        Assert.True(ball.node.position.X > 2.5f, $"ball at {ball.node.position}");
        Assert.Equal(4f, ball.velocity.X, 3);
    }

    [Fact]
    public void A_ball_resting_asleep_inside_a_volume_stays_inside()
    {
        using var f = new PhysicsWorldFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var gate = f.Trigger("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 2, 3)).AddComponent<ContactJournal>();
        // Five seconds is long enough for the ball to come to rest and fall asleep.
        f.rt.RunFrames(300);
        Assert.True(ball.IsSleeping());
        // The single line shows that falling asleep neither sends an exit nor causes a second
        // enter.
        Assert.Equal(["TriggerEnter Ball"], gate.lines);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_node_and_to_the_body_of_its_ancestor()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(-3, 0.5f, 0));
        ball.useGravity = false;
        // The child adds a second sphere to the same body, so one crossing involves two colliders.
        var child = f.rt.scenes.CreateNode("BallCollision", parent: ball.node);
        child.tag = "BallCollision";
        child.AddComponent<SphereCollider>().radius = 0.5f;
        var childJournal = child.AddComponent<ContactJournal>();
        var ballJournal = ball.node.AddComponent<ContactJournal>();
        var gate = f.Trigger("Booster", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 2)).AddComponent<ContactJournal>();

        ball.velocity = new Vector3(4, 0, 0);
        f.rt.RunFrames(120);

        // The child has no rigidbody of its own; its collider belongs to the one on the parent
        // node.
        Assert.Same(ball, child.GetComponent<SphereCollider>()!.attachedRigidbody);
        // The gate hears both colliders of the ball, the child one by its own node.
        Assert.Equal(1, gate.Count("TriggerEnter BallCollision"));
        Assert.Equal(1, gate.Count("TriggerEnter Ball"));
        // The child's node hears its own crossing; the ball's node hears both its colliders' crossings.
        Assert.Equal(["TriggerEnter Booster", "TriggerExit Booster"], childJournal.lines);
        // One line comes from the ball's own sphere and one from the child's, since the body's
        // node hears for both.
        Assert.Equal(2, ballJournal.Count("TriggerEnter Booster"));
        Assert.Equal(2, ballJournal.Count("TriggerExit Booster"));
    }

    [Fact]
    public void A_disabled_component_hears_nothing_and_a_deactivated_volume_sends_no_exit()
    {
        using var f = new PhysicsWorldFixture();
        var ball = f.Ball("Ball", new Vector3(-3, 0.5f, 0));
        ball.useGravity = false;
        var ballJournal = ball.node.AddComponent<ContactJournal>();
        var gateNode = f.Trigger("Gate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 2));
        var gate = gateNode.AddComponent<ContactJournal>();
        // Disabled before the ball arrives, so the journal misses the enter itself, while the
        // ball's journal still gets its line.
        gate.enabled = false;

        ball.velocity = new Vector3(2, 0, 0);
        // Eighty frames at speed 2 bring the centre to about x = -0.33, so the ball already
        // overlaps the gate, whose face is at -0.25.
        f.rt.RunFrames(80); // the ball is inside the gate
        Assert.Empty(gate.lines);
        Assert.Equal(["TriggerEnter Gate"], ballJournal.lines);

        gateNode.SetActive(false);
        f.rt.RunFrames(60);
        // The overlap ended because the volume went away, not because the ball left, and the
        // ball's journal gains no exit line.
        Assert.Equal(["TriggerEnter Gate"], ballJournal.lines);
    }

    [Fact]
    public void Two_static_colliders_overlapping_report_nothing_but_a_kinematic_block_entering_a_volume_does()
    {
        using var f = new PhysicsWorldFixture();
        var zone = f.Trigger("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2)).AddComponent<ContactJournal>();
        // This wall stands inside the zone from the start, yet neither has a body that moves, so
        // the pair stays silent.
        f.Box("Wall", new Vector3(0, 0.5f, 0), Vector3.One);
        var block = f.KinematicBlock("Block", new Vector3(-3, 0.5f, 0), Vector3.One);
        f.rt.RunFrames(10);
        // The block still ends at x = -2.5, short of the zone's edge at -1, so silence is expected
        // from it too.
        Assert.Empty(zone.lines);

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 add up to 3 units and bring the block to the middle of the zone,
            // where it stays, so no exit follows.
            block.MovePosition(block.position + new Vector3(0.05f, 0, 0));
            f.rt.RunFrame();
        }
        Assert.Equal(["TriggerEnter Block"], zone.lines);
    }
}
