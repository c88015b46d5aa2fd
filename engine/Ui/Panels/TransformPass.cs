/*
 * Walks from parent to child, writing each element's world transform and bounds in panel units. It
 * reads layout rectangles, so it runs after layout; picking and drawing then use its results.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>World transforms and bounds from layout, translate, rotate, scale and scroll offsets.</summary>
internal static class TransformPass
{
    public static void Run(VisualElement root) => Walk(root, Matrix3x2.Identity, Vector2.Zero);

    private static void Walk(VisualElement e, Matrix3x2 parentWorld, Vector2 offset)
    {
        var r = e._layoutRect;
        var s = e._current;
        var t = s[StyleProperty.Translate];
        float tx = t.length.ResolveOr(r.width, 0), ty = t.length2.ResolveOr(r.height, 0);
        var scale = s.scale;
        float rotate = s.rotate;

        var local = Matrix3x2.CreateTranslation(r.x + tx + offset.X, r.y + ty + offset.Y);
        if (scale != Vector2.One || rotate != 0)
        {
            // Scale and then rotation act about the element's centre. Row-vector order applies the
            // leftmost matrix first, so the centre moves to zero, and back again before placement.
            var origin = new Vector2(r.width / 2f, r.height / 2f);
            var around = Matrix3x2.CreateTranslation(-origin) * Matrix3x2.CreateScale(scale);
            if (rotate != 0) around *= Matrix3x2.CreateRotation(rotate * MathF.PI / 180f);
            local = around * Matrix3x2.CreateTranslation(origin) * local;
        }
        var world = local * parentWorld;
        e._worldTransform = world;
        e._worldBound = Bounds(world, new UiRect(0, 0, r.width, r.height));
        // The children offset shifts the children but not the element itself.
        foreach (var child in e._children) Walk(child, world, e._childrenOffset);
    }

    /// <summary>The axis-aligned bounds of a local rectangle under a transform.</summary>
    public static UiRect Bounds(Matrix3x2 m, UiRect r)
    {
        // All four corners are needed because rotation can make any of them extreme: a 10 by 10
        // square turned 45 degrees has bounds about 14.1 wide.
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
