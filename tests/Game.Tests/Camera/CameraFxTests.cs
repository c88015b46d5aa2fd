/*
 * Checks that a StartCancel reaction shakes the camera. The tests load the level camera fixture,
 * fire TriggerReactEvent signals at its host and read the rig's count of active impulses. The
 * shake must be a passing offset on the rendering camera that leaves zoom and pan alone, and its
 * listener must go when the scene unloads.
 */
using Engine.Hosting;
using Engine.Rendering;
using Game.Camera;
using Game.Puzzle;

namespace Game.Tests.Camera;

public class CameraFxTests
{
    private static TriggerReactEvent Reaction(LevelCameraFixture rig, TriggerReactEvent.Type type) =>
        new(rig.Host.Runtime.scenes.CreateNode("Block"), type, TriggerReactEvent.SubType.Translate, Trigger.InputType.User, 1);

    [Theory]
    [InlineData(TriggerReactEvent.Type.StartAction, 0)]
    [InlineData(TriggerReactEvent.Type.ActionComplete, 0)]
    [InlineData(TriggerReactEvent.Type.StartCancel, 1)]
    public void A_reaction_that_starts_cancelling_shakes_the_camera_and_others_do_not(TriggerReactEvent.Type type, int shakes)
    {
        using var rig = LevelCameraFixture.Load();
        var cameraRig = rig.Host.Runtime.rendering.rig;

        rig.Host.Fire(Reaction(rig, type));

        Assert.Equal(shakes, cameraRig.activeImpulseCount);
    }

    [Fact]
    public void A_cancel_replayed_from_a_recording_shakes_again_and_the_shake_moves_the_rendering_camera_only()
    {
        using var rig = LevelCameraFixture.Load();
        var cameraRig = rig.Host.Runtime.rendering.rig;
        var cancel = Reaction(rig, TriggerReactEvent.Type.StartCancel);

        rig.Host.Fire(cancel);
        rig.Host.Fire(new TriggerReactEvent(cancel, isReplay: true));
        // The copy marked as a replay adds its own impulse beside the first.
        Assert.Equal(2, cameraRig.activeImpulseCount);

        rig.Host.RunFrames(1);
        // One frame in, the rendering camera is off the rig's position while zoom and pan still
        // report their default state.
        Assert.NotEqual(rig.Position, rig.MainCamera.node.position);
        Assert.True(rig.ZoomAndPan.isDefaultState);
        // Sixty frames outlast both impulses, and the camera must then return exactly.
        rig.Host.RunFrames(60);
        Assert.Equal(0, cameraRig.activeImpulseCount);
        Assert.Equal(rig.Position, rig.MainCamera.node.position);
    }

    [Fact]
    public void The_shake_stops_listening_with_its_scene()
    {
        using var rig = LevelCameraFixture.Load();
        var bus = rig.Host.Signals;
        // the common scene's audio listens to block reactions too
        int listeners = bus.SubscriberCount<TriggerReactEvent>();

        rig.Host.RunTask(() => rig.Host.Runtime.scenes.UnloadSceneAsync(LevelCameraFixture.ScenePath));

        // the shake and the stuck punch of the template
        Assert.Equal(listeners - 2, bus.SubscriberCount<TriggerReactEvent>());
    }
}
