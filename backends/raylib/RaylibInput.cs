using System.Numerics;
using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies the window's input into <see cref="InputState"/> in the input phase, after the injected input: only what
/// changed in the window is written (button and key transitions, a pointer that moved, wheel turns), so injected
/// input keeps working in the window too. With the window's transitions heard as they come
/// (<see cref="WindowInputCapture"/>), every press and release counts, two in one frame included; without, the
/// state is compared once a frame. Desktop windows have no touches (Raylib's emulated touch is the mouse).
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (MouseButton ours, Raylib_cs.MouseButton raylib)[] Buttons =
    [
        (MouseButton.Left, Raylib_cs.MouseButton.Left), (MouseButton.Right, Raylib_cs.MouseButton.Right), (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    public const float WheelNotch = InputState.ScrollWheelNotch;

    // Raylib's key codes are the window library's.
    private static readonly Key[] KeysByCode = BuildKeysByCode();

    private readonly WindowInputCapture? _capture;
    private Vector2 _lastMouse = new(float.NaN);

    public RaylibInput(WindowInputCapture? capture = null) => _capture = capture;

    public void Poll(InputState input)
    {
        var mouse = RL.GetMousePosition();
        if (_capture is null) PollStates(input, mouse);
        else if (ReplayTransitions(input, _capture)) mouse = input.pointerPosition;
        if (mouse != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X)) input.SetPointer(mouse);
            _lastMouse = mouse;
        }
        float wheel = _capture?.TakeWheel() ?? RL.GetMouseWheelMove();
        // One wheel notch is 0.1 on the axis, the usual scale of "Mouse ScrollWheel".
        if (wheel != 0) input.AddAxis(InputState.ScrollWheelAxis, wheel * WheelNotch);
    }

    /// <summary>
    /// Writes the transitions heard since the last frame in order; true when a button changed, the pointer then staying
    /// where the last one happened for this frame (the rest of its way shows as a move next frame), so that readers of
    /// the frame's edges find the pointer where the click was.
    /// </summary>
    private static bool ReplayTransitions(InputState input, WindowInputCapture capture)
    {
        bool buttonChanged = false;
        for (int i = 0; i < capture.count; i++)
        {
            var t = capture[i];
            if (t.kind == InputEventKind.Button)
            {
                if (t.code is < 0 or > (int)MouseButton.Middle) continue;
                input.SetButton((MouseButton)t.code, t.down, t.position);
                buttonChanged = true;
            }
            else if (t.code >= 0 && t.code < KeysByCode.Length && KeysByCode[t.code] != Key.None)
            {
                input.SetKey(KeysByCode[t.code], t.down);
            }
        }
        capture.Clear();
        return buttonChanged;
    }

    private static void PollStates(InputState input, Vector2 mouse)
    {
        foreach (var (ours, raylib) in Buttons)
        {
            if (RL.IsMouseButtonPressed(raylib)) input.SetButton(ours, true, mouse);
            if (RL.IsMouseButtonReleased(raylib)) input.SetButton(ours, false, mouse);
        }
        foreach (var (key, raylib) in KeyMap.Pairs)
        {
            if (RL.IsKeyPressed(raylib)) input.SetKey(key, true);
            if (RL.IsKeyReleased(raylib)) input.SetKey(key, false);
        }
    }

    private static Key[] BuildKeysByCode()
    {
        int size = 0;
        foreach (var (_, raylib) in KeyMap.Pairs) size = Math.Max(size, (int)raylib + 1);
        var keys = new Key[size];
        foreach (var (key, raylib) in KeyMap.Pairs) keys[(int)raylib] = key;
        return keys;
    }
}
