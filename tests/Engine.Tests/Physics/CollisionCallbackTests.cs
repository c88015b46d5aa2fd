/*
 * Checks when collision enter and exit reach the components of a node and what details they carry.
 * The tests build a small scene through PhysicsWorldFixture, put a ContactJournal on the nodes of
 * interest, run frames and then read the journals. Comparing a journal's whole list also rules out
 * repeated or unexpected events. A journal has to be in place before the frames in which contact
 * can begin, since it holds only what it has received.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionCallbackTests
{
    [Fact]
    public void A_dropped_ball_enters_the_floor_once_with_an_upward_normal_and_its_speed_of_impact()
    {
        using var f = new PhysicsWorldFixture();
        var floor = f.Floor();
        floor.layer = f.Layer("Block");
        var floorJournal = floor.AddComponent<ContactJournal>();
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        var journal = ball.node.AddComponent<ContactJournal>();

        // These frames cover the fall and a long rest after it. A second enter, or an exit while
        // the ball lies there, would add a line and fail the list comparisons.
        f.rt.RunFrames(240);

        Assert.Equal(["CollisionEnter Floor"], journal.lines);
        Assert.Equal(["CollisionEnter Ball"], floorJournal.lines);
        Assert.Same(floor, journal.lastOtherNode);
        Assert.Equal(f.Layer("Block"), journal.lastOtherLayer);
        Assert.False(journal.lastOtherIsTrigger);
        // The normal points from the other collider towards the receiver, so for the same contact
        // the ball gets +y and the floor gets -y.
        Assert.True(Vector3.Dot(journal.lastContact.normal, Vector3.UnitY) > 0.99f, $"normal {journal.lastContact.normal}");
        Assert.True(Vector3.Dot(floorJournal.lastContact.normal, -Vector3.UnitY) > 0.99f, $"normal {floorJournal.lastContact.normal}");
        Assert.Equal(0f, journal.lastContact.point.Y, 1);
        // Falling 1.5 units: the floor comes up at the ball at about 5.4 units per second.
        Assert.InRange(journal.lastRelativeVelocity.Y, 4.5f, 6f);
    }

    [Fact]
    public void A_kinematic_block_moved_into_a_resting_ball_pushes_it_and_both_hear_the_contact()
    {
        using var f = new PhysicsWorldFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var ballJournal = ball.node.AddComponent<ContactJournal>();
        var block = f.KinematicBlock("Block", new Vector3(-2, 0.5f, 0), Vector3.One);
        var blockJournal = block.node.AddComponent<ContactJournal>();
        // The ball first settles and falls asleep, so the push that follows also has to wake it.
        f.rt.RunFrames(120);
        Assert.True(ball.IsSleeping());
        float start = ball.node.position.X;

        // 90 steps of 2/60 carry the block 3 units, from x -2 to 1. Its front face then stands at
        // 1.5, so a ball of radius 0.5 pushed ahead of it has its centre near x 2 or beyond.
        for (int i = 0; i < 90; i++)
        {
            block.MovePosition(block.position + new Vector3(2f / 60f, 0, 0));
            f.rt.RunFrame();
        }

        Near.Equal(new Vector3(1, 0.5f, 0), block.node.position);
        Assert.True(ball.node.position.X > start + 1.5f, $"ball at {ball.node.position}");
        Assert.Equal(1, ballJournal.Count("CollisionEnter Block"));
        Assert.Equal(1, blockJournal.Count("CollisionEnter Ball"));
    }

    [Fact]
    public void A_kinematic_block_reports_meeting_a_static_detection_body_of_another_layer()
    {
        using var f = new PhysicsWorldFixture();
        f.Box("Detection", new Vector3(2, 0.5f, 0), Vector3.One, "MovableBlockCollisionDetection");
        f.Box("Neighbour", new Vector3(0, 0.5f, 1), Vector3.One, "Block"); // shares a face with the block all along
        var block = f.KinematicBlock("Block", new Vector3(0, 0.5f, 0), Vector3.One);
        var journal = block.node.AddComponent<ContactJournal>();

        // The facing sides start 1 unit apart, at x 0.5 and 1.5. At 0.025 a frame they meet after
        // about 40 of the 60 frames, and the remaining moves drive the block on into the static
        // body.
        for (int i = 0; i < 60; i++)
        {
            block.MovePosition(block.position + new Vector3(1.5f / 60f, 0, 0));
            f.rt.RunFrame();
        }

        // The touch with Neighbour along the block's path must leave no line here.
        Assert.Equal(["CollisionEnter Detection"], journal.lines);
        Assert.Equal(f.Layer("MovableBlockCollisionDetection"), journal.lastOtherLayer);
        Assert.True(journal.lastContact.normal.X < -0.9f, $"normal {journal.lastContact.normal}");
    }

    [Fact]
    public void A_still_pair_whose_boxes_overlap_meets_when_one_of_them_grows_or_turns_in_place()
    {
        using var f = new PhysicsWorldFixture();
        // Each ball diagonal to its box: the boxes overlap, the shapes stay apart (radius 0.5; 0.57 from the first box's
        // edge, 0.63 from the second's face, that box standing on its edge).
        var grown = f.Box("Grown", Vector3.Zero, Vector3.One);
        var turned = f.Box("Turned", new Vector3(10, 0, 0), Vector3.One);
        turned.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var first = f.Ball("First", new Vector3(0.9f, 0.9f, 0));
        var second = f.Ball("Second", new Vector3(10.8f, 0.8f, 0));
        // Kinematic balls do not fall, so nothing in either pair moves until the boxes themselves
        // change.
        first.isKinematic = true;
        second.isKinematic = true;
        var firstJournal = first.node.AddComponent<ContactJournal>();
        var secondJournal = second.node.AddComponent<ContactJournal>();

        f.rt.RunFrames(30);
        Assert.Empty(firstJournal.lines);
        Assert.Empty(secondJournal.lines);

        // The same places: one box bigger, the other turned flat, and each one's edge comes within its ball.
        grown.GetComponent<BoxCollider>()!.size = new Vector3(1.4f, 1.4f, 1.4f);
        // Lying flat, this box has a corner at (0.5, 0.5) from its centre, 0.42 from the ball's
        // centre at (0.8, 0.8). The grown box's corner at 0.7 is 0.28 from its own ball. Both
        // distances are below the radius of 0.5.
        turned.rotation = Quaternion.Identity;
        f.rt.RunFrames(2);

        Assert.Equal(["CollisionEnter Grown"], firstJournal.lines);
        Assert.Equal(["CollisionEnter Turned"], secondJournal.lines);
    }

    [Fact]
    public void A_ball_rolling_off_a_block_ends_its_contact_once()
    {
        using var f = new PhysicsWorldFixture();
        var ledge = f.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var journal = ball.node.AddComponent<ContactJournal>();
        // The ball rests on the ledge first, so the enter is on record before the launch sends it
        // over the edge at x 1.
        f.rt.RunFrames(30);
        ball.velocity = new Vector3(3, 0, 0);
        f.rt.RunFrames(120);
        Assert.True(ball.node.position.Y < -1f);
        Assert.Equal(["CollisionEnter Ledge", "CollisionExit Ledge"], journal.lines);
        Assert.NotNull(ledge);
    }
}
