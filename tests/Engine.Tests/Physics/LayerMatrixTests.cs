/*
 * Checks that a pair of layers listed in ignoreCollisions neither collides nor reports trigger
 * crossings. Both tests replace the fixture's default layer settings with Layers and drop a ball,
 * which the fixture puts on the Player layer, onto or through a node of the other layer.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class LayerMatrixTests
{
    private const string Layers = """
        { "layers": ["Default", "TransparentFX", "IgnoreRaycast", "Block", "Water", "UI", "MovableBlock", "MovableBlockCollisionDetection", "Player", "IgnoreTrigger"],
          "ignoreCollisions": [["Player", "MovableBlockCollisionDetection"]] }
        """;

    [Theory]
    [InlineData("MovableBlockCollisionDetection", false)]
    [InlineData("Block", true)]
    public void The_collision_matrix_keeps_two_layers_apart(string floorLayer, bool ballStays)
    {
        using var f = new PhysicsWorldFixture(Layers);
        var floor = f.Floor();
        floor.layer = f.Layer(floorLayer);
        var journal = floor.AddComponent<ContactJournal>();
        var ball = f.Ball("Ball", new Vector3(0, 1, 0));
        f.rt.RunFrames(90);
        // A held ball rests with its centre at 0.5; otherwise 1.5 seconds of falling take it far
        // below 0.4.
        Assert.Equal(ballStays, ball.node.position.Y > 0.4f);
        Assert.Equal(ballStays ? ["CollisionEnter Ball"] : [], journal.lines);
    }

    [Fact]
    public void Separated_layers_do_not_report_trigger_crossings_either()
    {
        using var f = new PhysicsWorldFixture(Layers);
        var zone = f.Trigger("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        zone.layer = f.Layer("MovableBlockCollisionDetection");
        var journal = zone.AddComponent<ContactJournal>();
        var ball = f.Ball("Ball", new Vector3(0, 3, 0));
        f.rt.RunFrames(60);
        // Shows that the ball really crossed the zone, which spans y 0 to 1, so the empty journal
        // is not due to a miss.
        Assert.True(ball.node.position.Y < 0);
        Assert.Empty(journal.lines);
    }
}
