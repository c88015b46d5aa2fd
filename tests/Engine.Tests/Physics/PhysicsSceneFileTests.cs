/*
 * Checks the path from scene file to running physics: settings written as JSON must arrive in the
 * components, and the loaded scene must then simulate. The test writes a layer file and a scene
 * into temporary content, loads the scene into a runtime with the physics module, reads the values
 * back and lets the ball fall. Nodes are found by their place in the file: 0 is the floor, 1 the
 * ball and 2 the gate.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public class PhysicsSceneFileTests
{
    [Fact]
    public void Bodies_and_colliders_read_their_settings_from_a_scene_file()
    {
        // Declared before the runtime and so disposed after it, since using declarations are
        // released in reverse order.
        using var content = new TempContent()
            .Write("Settings/Layers.json", PhysicsWorldFixture.DefaultLayers)
            .Write("Scenes/Course.scene", """
                { "nodes": [
                  { "name": "Floor", "layer": "Block", "position": [0, -0.5, 0],
                    "components": [ { "type": "Engine.Physics.BoxCollider", "size": [20, 1, 20], "material": { "friction": 0.2, "bounciness": 0.1 } } ] },
                  { "name": "Ball", "tag": "Ball", "layer": "Player", "position": [0, 2, 0],
                    "components": [
                      { "type": "Rigidbody", "mass": 2, "collisionDetectionMode": "ContinuousSpeculative", "constraints": "FreezePositionZ, FreezeRotationX", "angularDrag": 0.5 },
                      { "type": "SphereCollider", "radius": 0.25 } ],
                    "children": [ { "name": "BallCollision", "tag": "BallCollision", "components": [ { "type": "SphereCollider", "radius": 0.25, "isTrigger": true } ] } ] },
                  { "name": "Gate", "position": [0, 0.5, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "center": [0, 0, 5] } ] }
                ] }
                """);
        using var rt = content.Runtime(composition: false);
        // The module goes in before the scene is loaded, so it is there when the bodies and
        // colliders are created.
        rt.AddModule(new PhysicsModule());
        var scene = rt.scenes.LoadScene("Scenes/Course");
        var ball = scene.rootNodes[1].GetComponent<Rigidbody>()!;

        Assert.Equal(2f, ball.mass);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, ball.collisionDetectionMode);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX, ball.constraints);
        // The child's trigger sphere has no body of its own and attaches to its parent's.
        Assert.Same(ball, scene.rootNodes[1].Find("BallCollision")!.GetComponent<SphereCollider>()!.attachedRigidbody);
        Assert.Equal(0.1f, scene.rootNodes[0].GetComponent<BoxCollider>()!.material!.bounciness);
        Assert.Equal(1, rt.physics.bodyCount);
        // The floor and the gate; a trigger without a body counts here too, while the ball's two
        // spheres belong to its body.
        Assert.Equal(2, rt.physics.staticColliderCount);
        // The collider's own centre is added to the node's position: (0, 0.5, 0) + (0, 0, 5).
        Near.Equal(new Vector3(0, 0.5f, 5), scene.rootNodes[2].GetComponent<BoxCollider>()!.bounds.center);

        rt.RunFrames(120);
        Assert.Equal(0.25f, ball.node.position.Y, 1);
    }
}
