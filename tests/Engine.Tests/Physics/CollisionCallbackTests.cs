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

        f.rt.RunFrames(240);

        Assert.Equal(["CollisionEnter Floor"], journal.lines);
        Assert.Equal(["CollisionEnter Ball"], floorJournal.lines);
        Assert.Same(floor, journal.lastOtherNode);
        Assert.Equal(f.Layer("Block"), journal.lastOtherLayer);
        Assert.False(journal.lastOtherIsTrigger);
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
        f.rt.RunFrames(120);
        Assert.True(ball.IsSleeping());
        float start = ball.node.position.X;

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

        for (int i = 0; i < 60; i++)
        {
            block.MovePosition(block.position + new Vector3(1.5f / 60f, 0, 0));
            f.rt.RunFrame();
        }

        Assert.Equal(["CollisionEnter Detection"], journal.lines);
        Assert.Equal(f.Layer("MovableBlockCollisionDetection"), journal.lastOtherLayer);
        Assert.True(journal.lastContact.normal.X < -0.9f, $"normal {journal.lastContact.normal}");
    }

    [Fact]
    public void A_ball_rolling_off_a_block_ends_its_contact_once()
    {
        using var f = new PhysicsWorldFixture();
        var ledge = f.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var journal = ball.node.AddComponent<ContactJournal>();
        f.rt.RunFrames(30);
        ball.velocity = new Vector3(3, 0, 0);
        f.rt.RunFrames(120);
        Assert.True(ball.node.position.Y < -1f);
        Assert.Equal(["CollisionEnter Ledge", "CollisionExit Ledge"], journal.lines);
        Assert.NotNull(ledge);
    }
}
