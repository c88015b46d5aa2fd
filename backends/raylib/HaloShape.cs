using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The ellipse a glowing item covers on the screen, in pixels: a round mesh's exact outline (an orthographic view
/// of a sphere is a circle, of a stretched one an ellipse); any other mesh's box as the ellipse of the same area,
/// along the box's own slant, weighed by how much of the box the mesh fills as seen (<see cref="fill"/>).
/// </summary>
internal readonly record struct HaloShape(Vector3 centre, Vector2 majorAxis, float major, float minor, float fill)
{
    // under this a shape is a point: the blur alone makes its halo
    private const float MinHalfAxis = 0.5f;

    /// <summary>
    /// Projects the mesh's box <paramref name="min"/>..<paramref name="max"/>; false when its centre is behind the eye
    /// or outside the depth range, which leaves no halo to draw. <paramref name="centre"/> is in normalised device
    /// coordinates, its depth the box's nearest so the halo hides behind what stands in front of the item.
    /// </summary>
    public static bool TryMeasure(Vector3 min, Vector3 max, bool round, Vector3 fill, in Matrix4x4 localToClip, Vector2 halfViewport, out HaloShape shape)
    {
        shape = default;
        var mid = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var c = Vector4.Transform(new Vector4(mid, 1f), localToClip);
        if (!(c.W > 1e-6f)) return false;
        float invW = 1f / c.W;
        var ndc = new Vector3(c.X, c.Y, c.Z) * invW;
        if (ndc.Z < -1f || ndc.Z > 1f) return false;
        var a = Axis(new Vector4(half.X, 0, 0, 0), localToClip, invW, halfViewport, out float za);
        var b = Axis(new Vector4(0, half.Y, 0, 0), localToClip, invW, halfViewport, out float zb);
        var d = Axis(new Vector4(0, 0, half.Z, 0), localToClip, invW, halfViewport, out float zd);
        // the covariance of the three projected half-axes: the outline of the ellipsoid the box holds
        float p = a.X * a.X + b.X * b.X + d.X * d.X;
        float q = a.X * a.Y + b.X * b.Y + d.X * d.Y;
        float r = a.Y * a.Y + b.Y * b.Y + d.Y * d.Y;
        float seen = 1f;
        if (!round)
        {
            // a box covers more than the ellipsoid inside it: grow the ellipse to the box's projected area; the
            // mesh fills each face of its box as much as it covers seen across it, each face weighed by its area
            float faceX = MathF.Abs(Cross(b, d)), faceY = MathF.Abs(Cross(d, a)), faceZ = MathF.Abs(Cross(a, b));
            float faces = faceX + faceY + faceZ;
            if (faces > 1e-9f) seen = (faceX * fill.X + faceY * fill.Y + faceZ * fill.Z) / faces;
            float boxArea = 4f * faces;
            float ellipseArea = MathF.PI * MathF.Sqrt(MathF.Max(p * r - q * q, 0f));
            if (ellipseArea > 1e-6f)
            {
                float s = boxArea / ellipseArea;
                p *= s;
                q *= s;
                r *= s;
            }
        }
        float mean = (p + r) * 0.5f, spread = MathF.Sqrt((p - r) * (p - r) * 0.25f + q * q);
        float angle = 0.5f * MathF.Atan2(2f * q, p - r);
        float major = MathF.Max(MathF.Sqrt(mean + spread), MinHalfAxis);
        float minor = MathF.Max(MathF.Sqrt(MathF.Max(mean - spread, 0f)), MinHalfAxis);
        float near = Math.Clamp(ndc.Z - (MathF.Abs(za) + MathF.Abs(zb) + MathF.Abs(zd)), -1f, 1f);
        shape = new HaloShape(new Vector3(ndc.X, ndc.Y, near), new Vector2(MathF.Cos(angle), MathF.Sin(angle)), major, minor, seen);
        return true;
    }

    private static Vector2 Axis(Vector4 local, in Matrix4x4 localToClip, float invW, Vector2 halfViewport, out float depth)
    {
        var v = Vector4.Transform(local, localToClip);
        depth = v.Z * invW;
        return new Vector2(v.X, v.Y) * invW * halfViewport;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
