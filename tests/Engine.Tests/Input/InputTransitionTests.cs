/*
 * Checks how InputState records several presses and releases inside one frame. Apply plays a short
 * script into the state, moving the pointer 10 units per token, while Edges and Events turn the
 * resulting flags and event list back into text that the theory compares. BeginFrame separates the
 * frames: it clears edges and events but keeps what is held. The last test repeats a busy frame
 * and expects no allocation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputTransitionTests
{
    // "L", "R", "M" are the mouse buttons, anything else a key; "+" presses, "-" releases
    private static void Apply(InputState input, string script, float firstX)
    {
        float x = firstX;
        foreach (string token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool down = token[^1] == '+';
            string name = token[..^1];
            // Each token gets its own x, so an event shows which token it came from: with firstX
            // 100 the first lands at 110 and the second at 120.
            x += 10;
            // A button takes the position along with its change, whereas a key takes none, so the
            // pointer is set first and the key event is expected to carry that position.
            if (Button(name) is { } button) input.SetButton(button, down, new Vector2(x, 5));
            else
            {
                input.SetPointer(new Vector2(x, 5));
                input.SetKey(Enum.Parse<Key>(name), down);
            }
        }
    }

    private static MouseButton? Button(string name) => name switch
    {
        "L" => MouseButton.Left,
        "R" => MouseButton.Right,
        "M" => MouseButton.Middle,
        _ => null,
    };

    private static string Edges(InputState input, string script)
    {
        var parts = new List<string>();
        // Names are listed once, in order of first appearance, so "L+ L- L+" gives a single L
        // entry with the flags of the whole frame.
        foreach (string name in script.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t[..^1]).Distinct())
        {
            bool down, held, up;
            if (Button(name) is { } b) (down, held, up) = (input.GetMouseButtonDown(b), input.GetMouseButton(b), input.GetMouseButtonUp(b));
            else
            {
                var k = Enum.Parse<Key>(name);
                (down, held, up) = (input.GetKeyDown(k), input.GetKey(k), input.GetKeyUp(k));
            }
            parts.Add(name + ":" + (down ? "down," : "") + (held ? "held," : "") + (up ? "up," : ""));
        }
        // Trimming drops the comma after the last flag; a name with no flags stays as "R:", which
        // is what a release without a press must give.
        return string.Join(" ", parts.Select(p => p.TrimEnd(',')));
    }

    private static string Events(InputState input)
    {
        var parts = new List<string>();
        for (int i = 0; i < input.eventCount; i++)
        {
            var e = input.GetEvent(i);
            // The first letter of the button's name matches the script's letters, so Left prints
            // as L.
            string name = e.kind == InputEventKind.Button ? e.button.ToString()[..1] : e.key.ToString();
            parts.Add($"{name}{(e.down ? "+" : "-")}@{e.position.X}");
        }
        return string.Join(" ", parts);
    }

    [Theory]
    // held before the frame | what came within the frame | the frame's edges | its events, with the pointer's x
    [InlineData("", "L+ L-", "L:down,up", "L+@110 L-@120")]
    [InlineData("", "L+ L- L+ L-", "L:down,up", "L+@110 L-@120 L+@130 L-@140")]
    [InlineData("L+", "L- L+", "L:down,held,up", "L-@110 L+@120")]
    [InlineData("L+", "L+", "L:held", "")]
    [InlineData("", "R-", "R:", "")]
    [InlineData("", "Space+ Space-", "Space:down,up", "Space+@110 Space-@120")]
    [InlineData("F5+", "F5- M+ F5+ M-", "F5:down,held,up M:down,up", "F5-@110 M+@120 F5+@130 M-@140")]
    public void Transitions_within_one_frame_are_kept_in_order_and_make_both_edges(string before, string frame, string edges, string events)
    {
        var input = new InputState();
        Apply(input, before, 0);
        // Ends the frame in which the earlier presses were made, so their edges and events are
        // gone and only the held state enters the tested frame.
        input.BeginFrame();

        Apply(input, frame, 100);

        // The earlier script is included so that a key held from before is listed first. An empty
        // one only adds a leading space, which the split removes.
        Assert.Equal(edges, Edges(input, before + " " + frame));
        Assert.Equal(events, Events(input));
        // the next frame starts with no edges and no events, and the held state carried over
        input.BeginFrame();
        Assert.Equal(0, input.eventCount);
        Assert.False(input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left) || input.GetKeyUp(Key.F5));
    }

    [Fact]
    public void A_frame_of_transitions_allocates_nothing()
    {
        var input = new InputState();
        void Frame()
        {
            input.BeginFrame();
            for (int i = 0; i < 8; i++)
            {
                input.SetButton(MouseButton.Left, true, new Vector2(i, i));
                input.SetButton(MouseButton.Left, false);
                input.SetKey(Key.Space, true);
                input.SetKey(Key.Space, false);
            }
            for (int i = 0; i < input.eventCount; i++) _ = input.GetEvent(i);
        }
        // One frame runs before measuring, so one-time costs such as growing the event storage are
        // not counted.
        Frame();
        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 1000; i++) Frame();
        }));
        // Eight rounds of four transitions make 32 events. The count also shows that events do not
        // pile up over the thousand frames.
        Assert.Equal(32, input.eventCount);
    }
}
