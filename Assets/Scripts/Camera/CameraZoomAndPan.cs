using Engine.Scenes;

namespace Game.Camera;

/// <summary>The level camera's zoom and pan. Its behaviour comes with the camera; signals already name it.</summary>
public class CameraZoomAndPan : Component
{
}
