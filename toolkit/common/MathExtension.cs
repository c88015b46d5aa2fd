namespace Kestrelworks.Common;

public static class MathExtension
{
    /// <summary>True when the value lies between the two bounds, both included, in either order.</summary>
    public static bool IsInRange(this float thisValue, float value1, float value2) =>
        thisValue >= MathF.Min(value1, value2) && thisValue <= MathF.Max(value1, value2);
}
