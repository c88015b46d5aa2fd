using System.Numerics;

namespace Engine.Input;

/// <summary>One finger on the screen this frame. Positions are in screen pixels, origin at the top left.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);
