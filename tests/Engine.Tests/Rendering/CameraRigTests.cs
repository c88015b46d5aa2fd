/*
 * Checks how the camera rig picks a live virtual camera and passes its pose and lens to the
 * rendering camera. Virtual cameras are placed at distinct positions and a frame is run, after
 * which the rendering camera's node shows which one won. Changes to priority, enabled state,
 * impulses or blend time take effect through the next frames, so a RunFrame has to come between a
 * change and its check. The shake and the blend alter the rendering camera and leave the virtual
 * cameras' nodes where they were.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraRigTests
{
    [Fact]
    public void The_live_virtual_camera_pose_and_lens_reach_the_rendering_camera_every_frame()
    {
        using var f = new RenderingFixture();
        var cam = f.Camera();
        var vcNode = f.Node("Virtual", new Vector3(-6, 12, -14), new Vector3(40, 25, 0));
        var vc = vcNode.AddComponent<VirtualCamera>();
        vc.lens = new LensSettings { orthographicSize = 7.5f, nearClipPlane = 0.5f, farClipPlane = 80f };

        f.Runtime.RunFrame();

        Assert.Equal(vcNode.position, cam.node.position);
        // The dot product of two unit quaternions is 1 when they are the same, so this is a
        // tolerance check on the rotation.
        Assert.True(Quaternion.Dot(vcNode.rotation, cam.node.rotation) > 0.999999f);
        Assert.Equal(7.5f, cam.orthographicSize);
        Assert.Equal(0.5f, cam.nearClipPlane);
        Assert.Equal(80f, cam.farClipPlane);
        Assert.True(vc.isLive);

        // Moved and zoomed in a late hook: the rig runs after the late hooks, so the same frame shows it.
        vcNode.position += new Vector3(1, 0, 0);
        vc.lens.orthographicSize = 3f;
        f.Runtime.RunFrame();
        Assert.Equal(vcNode.position, cam.node.position);
        Assert.Equal(3f, cam.orthographicSize);
    }

    [Fact]
    public void The_highest_priority_wins_then_the_latest_enabled_and_a_disabled_camera_hands_over()
    {
        using var f = new RenderingFixture();
        var cam = f.Camera();
        // The x positions 1, 2 and 3 serve as labels: the rendering camera's x tells which virtual
        // camera is live.
        var low = f.Node("Low", new Vector3(1, 0, 0)).AddComponent<VirtualCamera>();
        low.priority = 5;
        var high = f.Node("High", new Vector3(2, 0, 0)).AddComponent<VirtualCamera>();
        high.priority = 20;
        var tie = f.Node("Tie", new Vector3(3, 0, 0)).AddComponent<VirtualCamera>();
        // Same priority as High but enabled later, so Tie should win although High was there
        // first.
        tie.priority = 20;

        f.Runtime.RunFrame();
        Assert.Equal(tie, f.Rendering.rig.liveCamera);
        Assert.Equal(3f, cam.node.position.X);

        tie.enabled = false;
        f.Runtime.RunFrame();
        Assert.Equal(high, f.Rendering.rig.liveCamera);
        Assert.Equal(2f, cam.node.position.X);

        // Deactivating the node takes its camera out of the running just as disabling the
        // component did, which leaves the lower priority.
        high.node.SetActive(false);
        f.Runtime.RunFrame();
        Assert.Equal(low, f.Rendering.rig.liveCamera);
        Assert.Equal(1f, cam.node.position.X);
    }

    [Fact]
    public void An_impulse_shakes_the_listening_camera_and_settles_back_on_the_virtual_camera_pose()
    {
        using var f = new RenderingFixture();
        var cam = f.Camera();
        var vcNode = f.Node("Virtual", new Vector3(0, 5, -10));
        vcNode.AddComponent<VirtualCamera>();
        // The listener sits beside the virtual camera, and it is what lets impulses through to the
        // picture.
        vcNode.AddComponent<ImpulseListener>();
        var source = f.Node("Source").AddComponent<ImpulseSource>();
        source.defaultVelocity = new Vector3(0, -0.5f, 0);
        source.duration = 0.25f;
        // One frame before the impulse puts the rendering camera on the virtual pose, so the
        // distance measured later is due to the shake.
        f.Runtime.RunFrame();

        source.GenerateImpulse();
        f.Runtime.RunFrame();
        float shaken = Vector3.Distance(cam.node.position, vcNode.position);
        Assert.True(shaken > 0.1f, $"shake of {shaken}");
        // The offset went to the rendering camera only; writing it to the virtual camera's node
        // would let shakes pile up from frame to frame.
        Assert.Equal(new Vector3(0, 5, -10), vcNode.position);

        // The impulse lasts 0.25 seconds, or 15 frames, so 20 more frames see it finished and
        // removed, with the pose back exactly.
        f.Runtime.RunFrames(20);
        Assert.Equal(vcNode.position, cam.node.position);
        Assert.Equal(0, f.Rendering.rig.activeImpulseCount);
    }

    [Fact]
    public void A_virtual_camera_without_listener_does_not_shake()
    {
        using var f = new RenderingFixture();
        var cam = f.Camera();
        var vcNode = f.Node("Virtual", new Vector3(0, 5, -10));
        vcNode.AddComponent<VirtualCamera>();
        // The source fires as in the previous test, but no ImpulseListener was added, so the pose
        // must match exactly.
        f.Node("Source").AddComponent<ImpulseSource>().GenerateImpulse();
        f.Runtime.RunFrames(2);
        Assert.Equal(vcNode.position, cam.node.position);
    }

    [Fact]
    public void With_a_blend_time_the_camera_eases_to_the_new_live_camera_and_without_one_it_cuts()
    {
        using var f = new RenderingFixture();
        var cam = f.Camera();
        var a = f.Node("A", new Vector3(0, 0, 0)).AddComponent<VirtualCamera>();
        var b = f.Node("B", new Vector3(10, 0, 0)).AddComponent<VirtualCamera>();
        // b was enabled later and would win a tie, so its priority is put below a's to make a live
        // first.
        b.priority = 0;
        f.Runtime.RunFrame();
        Assert.Equal(0f, cam.node.position.X);

        // Set after the first frame, so the blend applies to the change from a to b.
        f.Rendering.rig.defaultBlend = 0.5f;
        b.priority = 50;
        f.Runtime.RunFrames(15); // a quarter second into half a second
        // The wide range accepts various easing curves but rules out both a cut, which would give
        // 10, and a camera that has not moved.
        Assert.InRange(cam.node.position.X, 2f, 8f);
        Assert.True(f.Rendering.rig.isBlending);
        // That makes 35 frames in all, past the 30 that half a second takes, so the blend has
        // ended on b.
        f.Runtime.RunFrames(20);
        Assert.Equal(10f, cam.node.position.X, 4);

        // With no blend time, the switch back to a is complete after a single frame.
        f.Rendering.rig.defaultBlend = 0;
        a.priority = 100;
        f.Runtime.RunFrame();
        Assert.Equal(0f, cam.node.position.X);
    }
}
