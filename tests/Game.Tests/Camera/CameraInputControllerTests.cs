/*
 * Checks how mouse, wheel and touch input becomes the zoom and drag gestures a level camera's
 * controller raises, and when it raises none. Each test loads a camera rig, wraps its controller
 * in a Gestures list, injects input and runs frames so the controller can react to it. The list
 * turns each event into a line of text, so one comparison covers the kind, the points and the
 * order. It records only what is raised after it subscribes, so it has to exist before the input
 * under test is injected.
 */
using System.Numerics;
using Engine.Input;
using Game.Camera;
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Camera;

public class CameraInputControllerTests
{
    /// <summary>The controller's gestures as text, in order, checking that each names the controller as sender.</summary>
    private sealed class Gestures : List<string>
    {
        public Gestures(CameraInputController controller)
        {
            // Rounding to three decimals lets computed floats be compared as text: a pinch that
            // works out at 0.29488 reads "zoom 0.295".
            controller.zoomChanged += (s, e) => Add(Check(s, controller, $"zoom {e.zoomAmount:0.###} at {Xyz(e.pointerPosition)}"));
            controller.startDrag += (s, p) => Add(Check(s, controller, "start " + Xyz(p)));
            controller.stopDrag += (s, p) => Add(Check(s, controller, "stop " + Xyz(p)));
            controller.drag += (s, e) => Add(Check(s, controller, $"drag {Xyz(e.previousPosition)} to {Xyz(e.currentPosition)}{(e.isTouch ? " touch" : "")}"));
        }

        /// <summary>
        /// Hands the text back unchanged, so the sender check runs inside each handler before the
        /// line is added.
        /// </summary>
        private static string Check(object? sender, CameraInputController controller, string text)
        {
            Assert.Same(controller, sender);
            return text;
        }

        private static string Xyz(Vector3 v) => $"{v.X:0.#},{v.Y:0.#},{v.Z:0.#}";
    }

    /// <summary>
    /// The position is where the finger is now and the delta is how it got there, so the two must
    /// agree: x 420 with dx 20 means it came from 400. Pinches depend on this, as their earlier gap
    /// follows from position minus delta.
    /// </summary>
    private static Touch Finger(int id, TouchPhase phase, float x, float y, float dx = 0, float dy = 0) =>
        new(id, phase, new Vector2(x, y), new Vector2(dx, dy));

    [Theory]
    [InlineData(0.1f, "zoom -0.1 at 200,100,0")]
    [InlineData(-0.25f, "zoom 0.25 at 200,100,0")]
    public void A_wheel_turn_is_a_zoom_step_at_the_pointer_wheel_up_zooming_in(float axis, string expected)
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);

        rig.Wheel(axis, new Vector2(200, 100));

        Assert.Equal([expected], gestures);
    }

    /// <summary>
    /// float.Epsilon is the smallest float above zero, so a plain comparison with 0 would let it
    /// through; the second case needs a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.Epsilon)]
    public void A_wheel_change_too_small_to_count_raises_nothing(float axis)
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);

        rig.Wheel(axis);

        Assert.Empty(gestures);
    }

    [Fact]
    public void A_middle_button_drag_starts_on_the_press_steps_only_in_frames_the_mouse_moved_and_stops_on_the_release()
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);
        var input = rig.Pointer;
        input.InjectPointerMove(new Vector2(100, 100));
        rig.Host.RunFrames(1);

        input.InjectButton(MouseButton.Middle, true);
        // Three frames with the button down and the mouse still must add no drag line. The same
        // holds below, where two frames follow one move and only the first may report it.
        rig.Host.RunFrames(3);
        input.InjectPointerMove(new Vector2(130, 90));
        rig.Host.RunFrames(2);
        input.InjectPointerMove(new Vector2(150, 90));
        rig.Host.RunFrames(1);
        input.InjectButton(MouseButton.Middle, false);
        rig.Host.RunFrames(1);
        input.InjectPointerMove(new Vector2(300, 300));
        rig.Host.RunFrames(1);

        Assert.Equal(["start 100,100,0", "drag 100,100,0 to 130,90,0", "drag 130,90,0 to 150,90,0", "stop 150,90,0"], gestures);
    }

    [Fact]
    public void A_quick_middle_click_within_one_frame_leaves_no_drag_behind()
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);
        var input = rig.Pointer;
        input.InjectPointerMove(new Vector2(100, 100));
        rig.Host.RunFrames(1);

        // Press and release both fall into the next frame. Both must be reported, or the later
        // move to (300, 300) would show up as a drag.
        input.InjectClick(MouseButton.Middle);
        rig.Host.RunFrames(1);
        input.InjectPointerMove(new Vector2(300, 300));
        rig.Host.RunFrames(2);

        Assert.Equal(["start 100,100,0", "stop 100,100,0"], gestures);
    }

    [Fact]
    public void A_finger_pans_only_once_it_has_rested_the_delay_and_lifting_it_ends_the_drag()
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);
        var input = rig.Pointer;

        input.InjectTouch(Finger(0, TouchPhase.Began, 400, 300));
        rig.Host.RunFrames(10);
        // a sixth of a second after touching down: a swipe, not a pan
        input.InjectTouch(Finger(0, TouchPhase.Moved, 420, 300, 20, 0));
        rig.Host.RunFrames(1);
        Assert.Empty(gestures);

        // These frames bring the finger to about 21 since it touched down, past the delay that 10
        // had not reached. The drag then starts where the finger is at that moment, 440, and not
        // at 400 where it landed.
        rig.Host.RunFrames(10);
        input.InjectTouch(Finger(0, TouchPhase.Moved, 440, 300, 20, 0));
        rig.Host.RunFrames(1);
        Assert.Equal(["start 440,300,0"], gestures);

        input.InjectTouch(Finger(0, TouchPhase.Moved, 470, 310, 30, 10));
        // Only the first of these frames carries the move, so a single drag line is expected
        // although the finger stays down for all three.
        rig.Host.RunFrames(3);
        input.InjectTouch(Finger(0, TouchPhase.Ended, 470, 310));
        rig.Host.RunFrames(1);

        Assert.Equal(["start 440,300,0", "drag 440,300,0 to 470,310,0 touch", "stop 470,310,0"], gestures);
    }

    [Fact]
    public void A_second_finger_ends_the_drag_with_the_zero_point_and_two_moving_fingers_pinch()
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);
        var input = rig.Pointer;
        input.InjectTouch(Finger(0, TouchPhase.Began, 400, 360));
        rig.Host.RunFrames(20);
        input.InjectTouch(Finger(0, TouchPhase.Moved, 420, 360, 20, 0));
        rig.Host.RunFrames(1);
        Assert.Equal(["start 420,360,0"], gestures);

        input.InjectTouch(Finger(1, TouchPhase.Began, 800, 360));
        rig.Host.RunFrames(1);
        Assert.Equal(["start 420,360,0", "stop 0,0,0"], gestures);

        // spreading apart: 380 pixels apart before, 420 now (the template reads a hundredth of a zoom step per pixel)
        input.InjectTouch(Finger(0, TouchPhase.Moved, 400, 360, -20, 0));
        input.InjectTouch(Finger(1, TouchPhase.Moved, 820, 360, 20, 0));
        rig.Host.RunFrames(1);
        // pinching together, one finger resting
        input.InjectTouch(Finger(1, TouchPhase.Moved, 790, 380, -30, 20));
        rig.Host.RunFrames(1);

        // A zoom is the earlier gap minus the present one, times 0.01, at the midpoint of the
        // fingers. Spreading gives (380 − 420) × 0.01 = −0.4 at x (400 + 820) / 2 = 610. Pinching
        // gives a gap of √(390² + 20²) ≈ 390.51, so (420 − 390.51) × 0.01 ≈ 0.295 at (595, 370).
        Assert.Equal(["start 420,360,0", "stop 0,0,0", "zoom -0.4 at 610,360,0", "zoom 0.295 at 595,370,0"], gestures);
    }

    [Fact]
    public void Once_a_finger_was_seen_the_wheel_and_the_middle_button_are_ignored()
    {
        using var rig = LevelCameraFixture.Load();
        var gestures = new Gestures(rig.Input);
        var input = rig.Pointer;
        input.InjectTouch(Finger(0, TouchPhase.Began, 400, 300));
        rig.Host.RunFrames(1);
        input.InjectTouch(Finger(0, TouchPhase.Ended, 400, 300));
        rig.Host.RunFrames(2);

        // The finger has been lifted by now, so it is the earlier touch that silences the mouse,
        // not one still in progress.
        rig.Wheel(0.1f);
        input.InjectButton(MouseButton.Middle, true, new Vector2(10, 10));
        rig.Host.RunFrames(1);
        input.InjectPointerMove(new Vector2(60, 10));
        rig.Host.RunFrames(1);

        Assert.Empty(gestures);
        Assert.Equal([CameraEvent.Type.Initialized], rig.Events);
    }

    [Fact]
    public void During_a_cinematic_the_player_cannot_move_the_camera_and_a_drag_is_held_as_it_was()
    {
        using var rig = LevelCameraFixture.Load(editAssets: assets =>
            assets.EditCatalog(levels => TempAssets.Entry(levels, "MoonLevel01")["_cinematicMode"] = "StartCinematic"));
        var gestures = new Gestures(rig.Input);
        var input = rig.Pointer;
        input.InjectPointerMove(new Vector2(100, 100));
        rig.Host.RunFrames(1);
        input.InjectButton(MouseButton.Middle, true);
        rig.Host.RunFrames(1);
        Assert.Equal(["start 100,100,0"], gestures);

        // A win on a level whose win starts a cinematic.
        rig.Host.Invoke(() => rig.Host.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel01"));
        rig.Host.Fire(new WinLevelEvent(LevelMedal.Gold));
        Assert.True(rig.Host.Resolve<CinematicService>().cinematicInProgress);

        input.InjectPointerMove(new Vector2(200, 150));
        rig.Host.RunFrames(1);
        input.InjectButton(MouseButton.Middle, false);
        rig.Host.RunFrames(1);
        rig.Wheel(0.1f);
        input.InjectTouch(Finger(0, TouchPhase.Began, 400, 300));
        // Thirty frames outlast the touch delay, so a finger that was merely waiting would have
        // had its time. The list still ends with the start: the release during the cinematic
        // raises no stop either.
        rig.Host.RunFrames(30);

        Assert.Equal(["start 100,100,0"], gestures);
        Assert.DoesNotContain(CameraEvent.Type.StartZoom, rig.Events);
        Assert.Equal(5f, rig.Size);
    }
}
