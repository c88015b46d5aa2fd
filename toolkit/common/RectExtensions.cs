using System.Drawing;
using System.Numerics;

namespace Kestrelworks.Common;

public static class RectExtensions
{
    /// <summary>The rectangle moved by <paramref name="move"/>, same size.</summary>
    public static RectangleF AddPosition(this RectangleF rect, Vector2 move) =>
        new(rect.X + move.X, rect.Y + move.Y, rect.Width, rect.Height);
}
