using System.Numerics;
using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies the window's input into <see cref="InputState"/> in the input phase, after the injected input: only what
/// changed in the window is written (edges of keys and buttons, a pointer that moved, wheel turns), so injected
/// input keeps working in the window too. Desktop windows have no touches (Raylib's emulated touch is the mouse).
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (MouseButton ours, Raylib_cs.MouseButton raylib)[] Buttons =
    [
        (MouseButton.Left, Raylib_cs.MouseButton.Left), (MouseButton.Right, Raylib_cs.MouseButton.Right), (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    public const float WheelNotch = 0.1f;

    private Vector2 _lastMouse = new(float.NaN);

    public void Poll(InputState input)
    {
        var mouse = RL.GetMousePosition();
        if (mouse != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X)) input.SetPointer(mouse);
            _lastMouse = mouse;
        }
        foreach (var (ours, raylib) in Buttons)
        {
            if (RL.IsMouseButtonPressed(raylib)) { input.SetPointer(mouse); input.SetButton(ours, true); }
            if (RL.IsMouseButtonReleased(raylib)) { input.SetPointer(mouse); input.SetButton(ours, false); }
        }
        foreach (var (key, raylib) in KeyMap.Pairs)
        {
            if (RL.IsKeyPressed(raylib)) input.SetKey(key, true);
            if (RL.IsKeyReleased(raylib)) input.SetKey(key, false);
        }
        float wheel = RL.GetMouseWheelMove();
        // One wheel notch is 0.1 on the axis, the usual scale of "Mouse ScrollWheel".
        if (wheel != 0) input.AddAxis(InputState.ScrollWheelAxis, wheel * WheelNotch);
    }
}
