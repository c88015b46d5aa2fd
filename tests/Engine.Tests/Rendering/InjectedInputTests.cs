/*
 * Drives a headless runtime with injected mouse, key, wheel and touch input, and checks on which
 * frame a component sees each event. Each test adds an InputReader to a node and runs one frame
 * before it injects anything, so that the component is already running. It then injects input
 * between frames and compares the strings the reader collected, one per Update. The entry of that
 * first frame sits at index 0, which is why the assertions skip it or index from 1.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class InjectedInputTests
{
    /// <summary>Notes what the input says in its per-frame hook, as game components read it.</summary>
    private sealed class InputReader : Component
    {
        public readonly List<string> seen = [];

        protected internal override void Update()
        {
            var i = services.Get<InputState>();
            var parts = new List<string>();
            if (i.GetMouseButtonDown(MouseButton.Left)) parts.Add("leftDown");
            if (i.GetMouseButton(MouseButton.Left)) parts.Add("leftHeld");
            if (i.GetMouseButtonUp(MouseButton.Left)) parts.Add("leftUp");
            if (i.GetMouseButtonUp(MouseButton.Right)) parts.Add("rightUp");
            if (i.GetKeyDown(Key.Space)) parts.Add("spaceDown");
            if (i.GetKeyUp(Key.Space)) parts.Add("spaceUp");
            if (i.GetKeyUp(Key.P)) parts.Add("pUp");
            float wheel = i.GetAxis(InputState.ScrollWheelAxis);
            // The invariant culture keeps the decimal point, so 0.1 reads "wheel0.1" on a machine
            // whose own culture writes a comma.
            if (wheel != 0) parts.Add("wheel" + wheel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int t = 0; t < i.touchCount; t++) parts.Add($"touch{i.GetTouch(t).fingerId}:{i.GetTouch(t).phase}");
            // Added without a condition, so a frame without input still leaves an entry and the
            // index in seen matches the frame number.
            parts.Add($"at{i.pointerPosition.X},{i.pointerPosition.Y}");
            seen.Add(string.Join(" ", parts));
        }
    }

    [Fact]
    public void A_tap_injected_at_a_point_is_seen_as_press_then_release_on_two_frames()
    {
        using var f = new RenderingFixture();
        var reader = f.Node("Reader").AddComponent<InputReader>();
        f.Runtime.RunFrame();

        f.Runtime.input.InjectButton(MouseButton.Left, true, new Vector2(300, 200));
        // Queued before any frame has run, yet the release must wait: the first frame reports down
        // and held, the second only up.
        f.Runtime.input.InjectButton(MouseButton.Left, false, new Vector2(300, 200));
        f.Runtime.RunFrames(3);

        Assert.Equal(["leftDown leftHeld at300,200", "leftUp at300,200", "at300,200"], reader.seen.Skip(1));
    }

    [Fact]
    public void An_injected_click_and_key_tap_press_and_release_within_one_frame()
    {
        using var f = new RenderingFixture();
        var reader = f.Node("Reader").AddComponent<InputReader>();
        f.Runtime.RunFrame();

        // No position is given here, so the expected 300,200 comes from the left click below. The
        // reader does not ask for a right press, so this click shows only as rightUp. leftHeld is
        // missing from the result because the button is already up again when Update reads it.
        f.Runtime.input.InjectClick(MouseButton.Right);
        f.Runtime.input.InjectClick(MouseButton.Left, new Vector2(300, 200));
        f.Runtime.input.InjectKeyTap(Key.Space);
        f.Runtime.RunFrames(2);

        Assert.Equal(["leftDown leftUp rightUp spaceDown spaceUp at300,200", "at300,200"], reader.seen.Skip(1));
    }

    [Fact]
    public void Keys_the_wheel_and_the_right_button_reach_the_readers_of_the_next_frame_only()
    {
        using var f = new RenderingFixture();
        var reader = f.Node("Reader").AddComponent<InputReader>();
        f.Runtime.RunFrame();

        f.Runtime.input.InjectKey(Key.Space, true);
        f.Runtime.input.InjectScroll(0.1f);
        f.Runtime.RunFrame();
        f.Runtime.input.InjectKey(Key.Space, false);
        // The press of P shares a frame with the release of Space, but its own release moves to
        // the following frame. The reader notes neither the press of P nor that of the right
        // button, so entry 2 shows only spaceUp and entry 3 only pUp.
        f.Runtime.input.InjectKey(Key.P, true);
        f.Runtime.input.InjectKey(Key.P, false);
        f.Runtime.input.InjectButton(MouseButton.Right, true);
        f.Runtime.RunFrames(3);

        Assert.Equal("spaceDown wheel0.1 at0,0", reader.seen[1]);
        Assert.Equal("spaceUp at0,0", reader.seen[2]);
        Assert.Equal("pUp at0,0", reader.seen[3]);
        Assert.Equal("at0,0", reader.seen[4]);
    }

    [Fact]
    public void Touches_keep_their_phase_for_one_frame_then_rest_and_end()
    {
        using var f = new RenderingFixture();
        var reader = f.Node("Reader").AddComponent<InputReader>();
        f.Runtime.RunFrame();

        f.Runtime.input.InjectTouch(new Touch(1, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero));
        // Two frames for one injected touch: the first shows Began, the second turns it into
        // Stationary without further input. The pointer stays at 0,0 throughout, so touches do not
        // move it.
        f.Runtime.RunFrames(2);
        f.Runtime.input.InjectTouch(new Touch(1, TouchPhase.Moved, new Vector2(20, 10), new Vector2(10, 0)));
        f.Runtime.RunFrame();
        f.Runtime.input.InjectTouch(new Touch(1, TouchPhase.Ended, new Vector2(20, 10), Vector2.Zero));
        f.Runtime.RunFrames(2);

        Assert.Equal(["touch1:Began at0,0", "touch1:Stationary at0,0", "touch1:Moved at0,0", "touch1:Ended at0,0", "at0,0"], reader.seen.Skip(1));
    }
}
