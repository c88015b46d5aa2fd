using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The pixels that a box or a camera-facing quad may cover through the camera: the corners projected, rounded out
/// by a pixel for the rasteriser's rules. A corner behind an eye gives the whole viewport, so the answer never
/// leaves out a pixel the item draws.
/// </summary>
internal static class ScreenBounds
{
    public static PixelRect OfBox(Vector3 min, Vector3 max, in Matrix4x4 localToClip, PixelRect viewport)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (!Add(Vector4.Transform(new Vector4(corner, 1f), localToClip), ref x0, ref y0, ref x1, ref y1)) return viewport;
        }
        return ToPixels(x0, y0, x1, y1, viewport);
    }

    public static PixelRect OfQuad(Vector3 centre, Vector3 right, Vector3 up, float halfSize, in Matrix4x4 worldToClip, PixelRect viewport)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = centre + right * ((i & 1) == 0 ? -halfSize : halfSize) + up * ((i & 2) == 0 ? -halfSize : halfSize);
            if (!Add(Vector4.Transform(new Vector4(corner, 1f), worldToClip), ref x0, ref y0, ref x1, ref y1)) return viewport;
        }
        return ToPixels(x0, y0, x1, y1, viewport);
    }

    private static bool Add(Vector4 clip, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (!(clip.W > 1e-6f)) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        x0 = MathF.Min(x0, x);
        y0 = MathF.Min(y0, y);
        x1 = MathF.Max(x1, x);
        y1 = MathF.Max(y1, y);
        return true;
    }

    private static PixelRect ToPixels(float x0, float y0, float x1, float y1, PixelRect viewport)
    {
        // normalised device coordinates to the viewport's pixels, clamped before the cast so far-off corners cannot overflow
        float w = viewport.width, h = viewport.height;
        float px0 = Math.Clamp(viewport.x0 + (x0 * 0.5f + 0.5f) * w, viewport.x0 - 2, viewport.x1 + 2);
        float px1 = Math.Clamp(viewport.x0 + (x1 * 0.5f + 0.5f) * w, viewport.x0 - 2, viewport.x1 + 2);
        float py0 = Math.Clamp(viewport.y0 + (y0 * 0.5f + 0.5f) * h, viewport.y0 - 2, viewport.y1 + 2);
        float py1 = Math.Clamp(viewport.y0 + (y1 * 0.5f + 0.5f) * h, viewport.y0 - 2, viewport.y1 + 2);
        var r = new PixelRect((int)MathF.Floor(px0) - 1, (int)MathF.Floor(py0) - 1, (int)MathF.Ceiling(px1) + 1, (int)MathF.Ceiling(py1) + 1);
        return r.Intersect(viewport);
    }
}
