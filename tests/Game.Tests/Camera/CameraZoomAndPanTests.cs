/*
 * Checks how the level camera zooms and pans: how large a step is, where it stops, which point
 * stays under the pointer, and which events are announced. Each test loads a rig, drives it
 * through injected wheel, mouse or touch input, and lets it settle before reading size and
 * position, because the lens and the camera ease toward their targets over several frames. Pan
 * tests zoom in first, since at the starting size the view has no room to move. The expected
 * numbers rest on a starting size of 5 and a smallest size of 2, unless the template camera is
 * used.
 */
using System.Numerics;
using Engine.Application;
using Engine.Core;
using Game.Camera;

namespace Game.Tests.Camera;

public class CameraZoomAndPanTests
{
    /// <summary>
    /// Width over height of the fixture's 1280 × 720 screen, about 1.778.
    /// </summary>
    private const float Aspect = 1280f / 720f;

    [Fact]
    public void Set_up_announces_the_camera_once_with_its_starting_framing()
    {
        using var rig = LevelCameraFixture.Load();
        var zoom = rig.ZoomAndPan;

        Assert.Equal([CameraEvent.Type.Initialized], rig.Events);
        Assert.Equal(5f, zoom.maxOrthographicSize);
        Assert.True(zoom.isDefaultState);
        Assert.Equal(rig.Node.localToWorldMatrix, zoom.initialCameraLocalToWorldMatrix);
        Assert.Equal(Aspect, zoom.aspect, 5);
        Assert.Equal(0.3f, zoom.nearPlane);
        Assert.Equal(100f, zoom.farPlane);

        // Two idle seconds must neither repeat the announcement nor let the easing drift away from
        // the starting framing.
        rig.Settle();
        Assert.Equal([CameraEvent.Type.Initialized], rig.Events);
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
        Assert.Equal(5f, rig.Size);
    }

    /// <summary>
    /// The first case switches off the main camera, the second clears the component's reference to
    /// its virtual camera. The node still has its VirtualCamera in both, so the rig can read a size
    /// to compare.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Prefabs/LevelCamera", "overrides": { "Main Camera": { "active": false } } }""")]
    [InlineData("""{ "template": "Prefabs/LevelCamera", "components": [ { "type": "Game.Camera.CameraZoomAndPan", "_virtualCamera": null } ] }""")]
    public void Without_a_main_camera_or_a_virtual_camera_the_component_reports_and_stops(string cameraNode)
    {
        using var rig = LevelCameraFixture.Load(cameraNode);
        float size = rig.Size;

        Assert.True(rig.Host.LogContains("Invalid camera configuration!", LogLevel.Error));
        Assert.False(rig.ZoomAndPan.enabled);
        Assert.Empty(rig.Events);

        // The component has disabled itself, so wheel input must no longer reach the lens or raise
        // an event.
        rig.Wheel(0.1f);
        rig.Settle();
        Assert.Empty(rig.Events);
        Assert.Equal(size, rig.Size);
    }

    [Fact]
    public void Zooming_in_stops_at_the_largest_magnification_and_every_step_is_announced()
    {
        using var rig = LevelCameraFixture.Load();

        rig.ZoomAllTheWayIn();
        Assert.Equal(2f, rig.Size);
        // The lens is already at its limit of 2, yet this notch counts: six from ZoomAllTheWayIn
        // plus this one make the seven StartZoom events.
        rig.Wheel(0.3f);
        rig.Settle();

        Assert.Equal(2f, rig.Size);
        Assert.Equal(7, rig.EventsOf(CameraEvent.Type.StartZoom).Count);
        // At the centre the zoom target stays under the pointer without moving the camera.
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
    }

    [Fact]
    public void Zooming_out_stops_at_the_starting_size()
    {
        using var rig = LevelCameraFixture.Load();
        rig.Wheel(0.04f);
        rig.Settle();
        Assert.True(rig.Size < 5f);

        // One notch would already overshoot. The first zoom leaves the size near 4.26, and a step
        // of 0.1 from there adds about 1.5, so the result has to be cut off at 5.
        for (int i = 0; i < 5; i++) rig.Wheel(-0.1f);
        rig.Settle();

        Assert.Equal(5f, rig.Size);
        Assert.True(rig.ZoomAndPan.isDefaultState);
    }

    [Fact]
    public void Zooming_out_at_the_starting_size_changes_nothing_but_is_still_announced()
    {
        using var rig = LevelCameraFixture.Load();

        rig.Wheel(-0.1f, new Vector2(100, 100));
        rig.Settle();

        Assert.Equal(5f, rig.Size);
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
        // StartZoom comes without ControlledByUser, because a zoom that changes nothing leaves the
        // camera in its default state.
        Assert.Equal([CameraEvent.Type.Initialized, CameraEvent.Type.StartZoom], rig.Events);
    }

    [Fact]
    public void A_zoom_step_is_larger_when_the_view_is_wider_and_the_lens_eases_onto_it()
    {
        using var rig = LevelCameraFixture.Load();
        // size + speed × amount × (1 + e^(0.4 × size − 1)), amount = −axis
        float target = 5f + 5f * -0.02f * (1f + MathF.Exp(0.4f * 5f - 1f));

        rig.Wheel(0.02f);
        var sizes = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // Sampled before each frame, so the last entry is the size one frame before the end.
            // Comparing it with the final size shows that the lens has come to rest.
            sizes.Add(rig.Size);
            rig.Host.RunFrames(1);
        }

        int first = sizes.FindIndex(s => s != 5f);
        // The lens may move in the wheel's own frame or in the one after; both are accepted.
        Assert.InRange(first, 0, 1);
        // the first step covers the gap plus the constant speed, for one frame
        Assert.Equal(5f - (5f - target + 2f) / 60f, sizes[first], 5);
        for (int i = first + 1; i < sizes.Count; i++) Assert.True(sizes[i] <= sizes[i - 1]);
        Assert.Equal(target, rig.Size, 5);
        // the last step snapped: the lens no longer moves
        Assert.Equal(sizes[^1], rig.Size);
    }

    [Fact]
    public void Zooming_in_at_a_still_pointer_keeps_the_first_point_under_it()
    {
        using var rig = LevelCameraFixture.Load();
        var pointer = new Vector2(1000, 150);
        // Must be read before the first zoom: it is the world point, about (5, 2.9), that has to
        // be under the pointer again at the end.
        var target = rig.MainCamera.ScreenToWorldPoint(new Vector3(pointer, 0.3f));

        for (int i = 0; i < 3; i++)
        {
            rig.Wheel(0.03f, pointer);
            rig.Settle();
        }
        // A last, tiny step brings the point back under the pointer at the size reached.
        rig.Wheel(0.0001f, pointer);
        rig.Settle();

        var under = rig.MainCamera.ScreenToWorldPoint(new Vector3(pointer, 0.3f));
        Assert.True(rig.Size < 4f);
        // At a size near 3.55 the pointer lies about 3.55 units right of the view's centre, so the
        // camera has to stand near x 1.45 to show x 5 there. The limits are loose and only prove a
        // move in the right direction.
        Assert.True(rig.Position.X > 0.5f && rig.Position.Y > 0.3f, "the camera moved toward the pointer: " + rig.Position);
        Assert.Equal(target.X, under.X, 2);
        Assert.Equal(target.Y, under.Y, 2);
    }

    [Fact]
    public void A_pointer_that_moved_farther_than_the_threshold_picks_a_new_zoom_point_each_time()
    {
        using var rig = LevelCameraFixture.Load();

        // Each event picks the point under the pointer anew, which is where the pointer already is: the camera
        // never moves, it only narrows about its centre.
        for (int i = 0; i < 4; i++)
        {
            // The two spots lie on opposite sides of the centre, so a zoom point kept from the
            // event before would visibly drag the camera.
            rig.Wheel(0.03f, i % 2 == 0 ? new Vector2(1000, 150) : new Vector2(300, 600));
            rig.Settle();
        }

        Assert.True(rig.Size < 4f);
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
    }

    [Fact]
    public void A_zoom_in_after_a_zoom_out_picks_a_new_zoom_point()
    {
        using var rig = LevelCameraFixture.Load();
        var pointer = new Vector2(1000, 150);
        rig.Wheel(0.03f, pointer);
        rig.Settle();
        // Small on purpose: the size stays well below 5, and the pointer does not move. That
        // leaves the change of direction as the only reason to drop the old zoom point.
        rig.Wheel(-0.001f, pointer);
        rig.Settle();
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);

        // Kept from the first zoom in, the old point would pull the camera toward the pointer.
        rig.Wheel(0.03f, pointer);
        rig.Settle();

        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
    }

    [Fact]
    public void At_the_starting_size_a_drag_does_nothing_and_fires_nothing()
    {
        using var rig = LevelCameraFixture.Load();

        // The room to pan is the starting size minus the present size, here 5 − 5 = 0, so not even
        // a StartDrag is announced.
        rig.MiddleDrag(LevelCameraFixture.ScreenCentre, new Vector2(80, 30), 8);
        rig.Settle();

        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
        Assert.Equal([CameraEvent.Type.Initialized], rig.Events);
    }

    /// <summary>
    /// With aspect 16/9 the facing camera can move 1.778 × 3 ≈ 5.33 across and 3 up or down. Screen
    /// y grows downward, so a step of −200 moves the camera up. The template rows start at size 6
    /// and keep the same share, (5 − 2) / 5 = 0.6, which gives 3.6 up or down and 6.4 across.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Pans => new()
    {
        // camera, drag step in pixels (x, y), expected offset in the start frame (x, y) at full zoom:
        // the view's edge lies on the start view's edge, aspect × (5 − 2) across, 5 − 2 up or down.
        { LevelCameraFixture.FacingCamera, 300, 0, Aspect * 3f, 0 },
        { LevelCameraFixture.FacingCamera, -300, 0, -Aspect * 3f, 0 },
        { LevelCameraFixture.FacingCamera, 0, -200, 0, 3f },
        { LevelCameraFixture.FacingCamera, 0, 200, 0, -3f },
        { LevelCameraFixture.FacingCamera, 300, -200, Aspect * 3f, 3f },
        { LevelCameraFixture.TemplateCamera, 300, 0, Aspect * 6f * 0.6f, 0 },
        { LevelCameraFixture.TemplateCamera, 0, 200, 0, -6f * 0.6f },
    };

    [Theory]
    [MemberData(nameof(Pans))]
    public void A_pan_is_held_inside_the_starting_view(string camera, float stepX, float stepY, float expectedX, float expectedY)
    {
        using var rig = LevelCameraFixture.Load(camera);
        var initial = rig.Position;
        rig.ZoomAllTheWayIn();
        Assert.Equal(initial, rig.Position);

        // Forty steps of 200 or 300 pixels go far beyond the limit, so the result shows where the
        // pan is stopped and not how fast it runs.
        rig.MiddleDrag(new Vector2(300, 300), new Vector2(stepX, stepY), 40);
        rig.Settle();

        // Measured in the camera's starting axes, so the tilted template can be checked with the
        // same x and y, and z shows that it never left its plane.
        var offset = rig.OffsetInStartFrame(initial);
        Assert.Equal(expectedX, offset.X, 3);
        Assert.Equal(expectedY, offset.Y, 3);
        Assert.Equal(0f, offset.Z, 4);
        Assert.Contains(CameraEvent.Type.StartDrag, rig.Events);
    }

    [Fact]
    public void A_pan_edge_matches_the_starting_view_edge_on_screen()
    {
        using var rig = LevelCameraFixture.Load();
        // Taken at the starting size: the world point in the top right corner of the screen. The
        // drag goes right and up, so the zoomed view should end with its corner on the same point.
        var startCorner = rig.MainCamera.ScreenToWorldPoint(new Vector3(1280, 0, 0.3f));
        rig.ZoomAllTheWayIn();

        rig.MiddleDrag(new Vector2(100, 600), new Vector2(300, -200), 20);
        rig.Settle();

        var corner = rig.MainCamera.ScreenToWorldPoint(new Vector3(1280, 0, 0.3f));
        Assert.Equal(startCorner.X, corner.X, 3);
        Assert.Equal(startCorner.Y, corner.Y, 3);
    }

    /// <summary>
    /// The step is 128 / 1280 = 0.1 of the width. With the mouse it is multiplied by the
    /// magnification, 5 / 2 = 2.5, giving 0.25 units; with touch by a fixed 0.1, giving 0.01.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f * 2.5f)]
    [InlineData(true, 0.1f * 0.1f)]
    public void A_mouse_pan_grows_with_the_magnification_and_a_touch_pan_does_not(bool touch, float expectedDistance)
    {
        using var rig = LevelCameraFixture.Load();
        rig.ZoomAllTheWayIn();
        var start = rig.Position;

        // One step across a tenth of the screen's width.
        if (touch) TouchDrag(rig, new Vector2(500, 360), new Vector2(128, 0));
        else rig.MiddleDrag(new Vector2(500, 360), new Vector2(128, 0), 1);
        rig.Settle();

        Assert.Equal(start.X + expectedDistance, rig.Position.X, 4);
        Assert.Equal(start.Y, rig.Position.Y, 4);
        Assert.Equal(start.Z, rig.Position.Z, 4);
    }

    /// <summary>
    /// The move that starts the drag has no delta, so the drag begins exactly at the starting point
    /// and the pan that follows is the whole step, no more.
    /// </summary>
    private static void TouchDrag(LevelCameraFixture rig, Vector2 from, Vector2 step)
    {
        var input = rig.Pointer;
        input.InjectTouch(new Engine.Input.Touch(0, Engine.Input.TouchPhase.Began, from, Vector2.Zero));
        rig.Host.RunFrames(20);
        // past the touch delay: this move starts the drag, the next one pans
        input.InjectTouch(new Engine.Input.Touch(0, Engine.Input.TouchPhase.Moved, from, Vector2.Zero));
        rig.Host.RunFrames(1);
        input.InjectTouch(new Engine.Input.Touch(0, Engine.Input.TouchPhase.Moved, from + step, step));
        rig.Host.RunFrames(1);
        input.InjectTouch(new Engine.Input.Touch(0, Engine.Input.TouchPhase.Ended, from + step, Vector2.Zero));
        rig.Host.RunFrames(1);
    }

    [Fact]
    public void The_camera_leaves_its_default_state_once_and_comes_back_once_after_a_reset()
    {
        using var rig = LevelCameraFixture.Load();
        var initial = rig.Position;

        rig.ZoomAllTheWayIn();
        rig.MiddleDrag(new Vector2(300, 300), new Vector2(50, 20), 6);
        rig.Settle();
        Assert.False(rig.ZoomAndPan.isDefaultState);

        rig.Service.ResetCamera();
        rig.Settle();

        // the two snaps land both exactly on the start framing
        Assert.Equal(5f, rig.Size);
        Assert.Equal(initial, rig.Position);
        Assert.True(rig.ZoomAndPan.isDefaultState);

        // Leaving the default state a second time must be announced again. The earlier zooms and
        // the drag together gave just one ControlledByUser, as the state changed only once.
        rig.Wheel(0.02f);
        rig.Settle();
        Assert.Equal(
            [CameraEvent.Type.ControlledByUser, CameraEvent.Type.DefaultState, CameraEvent.Type.ControlledByUser],
            rig.EventsOf(CameraEvent.Type.ControlledByUser, CameraEvent.Type.DefaultState));
    }

    [Fact]
    public void The_default_state_setter_fires_only_on_a_change_and_stores_the_value_first()
    {
        using var rig = LevelCameraFixture.Load();
        // Starts as true so that it can turn false only if the handler runs and finds the new
        // value already stored.
        bool seen = true;
        rig.Host.Signals.Subscribe<CameraEvent>(e => seen = e.camera.isDefaultState);

        rig.Host.Invoke(() => rig.ZoomAndPan.isDefaultState = true);
        Assert.Equal([CameraEvent.Type.Initialized], rig.Events);

        rig.Host.Invoke(() => rig.ZoomAndPan.isDefaultState = false);
        Assert.False(seen);
        Assert.Equal(CameraEvent.Type.ControlledByUser, rig.Events[^1]);
    }
}
