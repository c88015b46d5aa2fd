using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A mouse button or a key going down or up, with the pointer where it was at that moment. A frame keeps them in
/// the order they happened, so a press and its release that both came between two frames stay two events.
/// </summary>
public readonly record struct InputEvent(InputEventKind kind, MouseButton button, Key key, bool down, Vector2 position)
{
    public static InputEvent Button(MouseButton button, bool down, Vector2 position) => new(InputEventKind.Button, button, Key.None, down, position);

    public static InputEvent Keyboard(Key key, bool down, Vector2 position) => new(InputEventKind.Key, MouseButton.Left, key, down, position);
}
