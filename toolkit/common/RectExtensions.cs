using System.Numerics;
using Engine.Ui;

namespace Kestrelworks.Common;

public static class RectExtensions
{
    /// <summary>The rectangle moved by <paramref name="move"/>, same size.</summary>
    public static UiRect AddPosition(this UiRect rect, Vector2 move) => rect with { x = rect.x + move.X, y = rect.y + move.Y };
}
