using System.Numerics;

namespace Engine.Rendering;

/// <summary>A world text, already placed on the screen: centre in screen pixels, line height in pixels.</summary>
public struct TextDraw
{
    public string text;
    public Vector2 screenPosition;
    public float pixelSize;
    public Color color;
}
