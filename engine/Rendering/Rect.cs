namespace Engine.Rendering;

/// <summary>An axis-aligned rectangle: x and y of its top-left corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public bool Contains(float px, float py) => px >= x && px < x + width && py >= y && py < y + height;
}
