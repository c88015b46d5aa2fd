/*
 * Holds one full-screen colour and its sort order as values.
 */
namespace Engine.Rendering;

public struct FullScreenDraw
{
    public Color color;
    public int sortOrder;
}
