using System.Numerics;
using Engine.Input;
using Engine.Physics;

namespace Engine.Interaction;

/// <summary>
/// A button released this frame that no UI element took: where, and what the rendering camera's ray found
/// there (the nearest body on the default layers, up to the far plane), and whether a handler took the click.
/// </summary>
public readonly record struct SceneRelease(MouseButton button, Vector2 screenPosition, bool hasHit, RaycastHit hit, bool taken);
