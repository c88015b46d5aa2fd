using System.Numerics;

namespace Engine.Tweening.Plugins;

/// <summary>
/// Rotations interpolate along the shortest great arc (spherical), never through Euler angles.
/// Deltas are rotations about the value's own axes: Add(q, d) = q * d.
/// </summary>
internal sealed class QuaternionPlugin : ITweenPlugin<Quaternion>
{
    public static readonly QuaternionPlugin Instance = new();

    public Quaternion identity => Quaternion.Identity;

    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Slerp(a, b, t);

    public Quaternion Add(Quaternion value, Quaternion delta) => value * delta;

    public Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Inverse(b) * a;

    public Quaternion Scale(Quaternion delta, float k)
    {
        // delta^k through its axis and angle
        float w = Math.Clamp(delta.W, -1f, 1f);
        float half = MathF.Acos(w);
        float sinHalf = MathF.Sin(half);
        if (MathF.Abs(sinHalf) < 1e-6f) return Quaternion.Identity;
        float scale = MathF.Sin(half * k) / sinHalf;
        return new Quaternion(delta.X * scale, delta.Y * scale, delta.Z * scale, MathF.Cos(half * k));
    }

    public Quaternion Jitter(Quaternion strength, uint seed, int index) => Quaternion.Identity;

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (t == 0f || a == b) return a;
        if (t == 1f) return b;
        float dot = Quaternion.Dot(a, b);
        var end = b;
        if (dot < 0f)
        {
            dot = -dot;
            end = Quaternion.Negate(b);
        }
        Quaternion result;
        if (dot > 0.9995f)
        {
            // nearly the same rotation: a normalized straight blend is as exact and avoids dividing by a tiny sine
            result = Quaternion.Normalize(a + (end - a) * t);
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sinTheta = MathF.Sin(theta);
            float wa = MathF.Sin((1f - t) * theta) / sinTheta;
            float wb = MathF.Sin(t * theta) / sinTheta;
            result = a * wa + end * wb;
        }
        return result;
    }
}
