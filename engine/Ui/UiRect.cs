/*
 * Stores a corner and a size, and computes the far edges and centre on each read; Intersect
 * compares those edges to build a new rectangle.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Ui;

/// <summary>An axis-aligned rectangle in UI units, origin top-left, y down.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border between two touching
    /// rectangles belongs to one.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    public UiRect Intersect(UiRect other)
    {
        float left = MathF.Max(x, other.x), top = MathF.Max(y, other.y);
        float right = MathF.Min(xMax, other.xMax), bottom = MathF.Min(yMax, other.yMax);
        // Rectangles that don't overlap give zero size, not negative: spans 0-10 and 20-25 give
        // left 20, width 0.
        return new UiRect(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})");
}
