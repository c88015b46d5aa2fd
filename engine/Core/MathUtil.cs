/*
 * Converts between Euler angles in degrees and quaternions, and offers tolerant comparisons and
 * clamped interpolation on floats. FromEuler and ToEuler share one rotation order, so a change to
 * either needs the matching change in the other. The methods are pure and keep no state.
 */
using System.Numerics;

namespace Engine;

/// <summary>Angles, approximate comparisons and the Euler convention used by content files (z, then x, then y; degrees).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>
    /// Angles come back wrapped to positive degrees, so a pitch of -30 returns as 330.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of yaw (Y) * pitch (X) * roll (Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin would give NaN; such values become
        // exactly 90 degrees up or down.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Repeat(pitch * Rad2Deg), Repeat(yaw * Rad2Deg), Repeat(roll * Rad2Deg));
    }

    private static float Repeat(float degrees)
    {
        // The remainder keeps the sign of its input, hence the shift below: -450 becomes -90, then
        // 270.
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>Equal within 1e-6 of the larger magnitude, with a tiny absolute floor.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Compares squared distance to avoid a square root; the limit is a distance of about 0.00001.
    /// </summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9.99999944e-11f;

    /// <summary>
    /// Expects unit quaternions, whose dot product is the cosine of half the angle between them;
    /// the limit is about 0.16 degrees.
    /// </summary>
    public static bool Approximately(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 0.999999f;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>
    /// Equal ends would divide by zero, so they give 0. A reversed range works: from 10 to 0, the
    /// value 5 gives 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static Vector3 TransformDirection(Quaternion rotation, Vector3 direction) => Vector3.Transform(direction, rotation);
}
