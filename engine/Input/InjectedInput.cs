/*
 * Carries one queued input of any kind; the kind decides which fields InputState reads, and a
 * Click that names a key taps that key instead of the button.
 */
using System.Numerics;

namespace Engine.Input;

public readonly record struct InjectedInput(
    InjectedInputKind kind,
    Vector2 position = default,
    MouseButton button = MouseButton.Left,
    Key key = Key.None,
    bool held = false,
    string? axis = null,
    float value = 0,
    Touch touch = default);
