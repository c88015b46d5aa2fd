using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Vector and rotation comparisons within a tolerance, with the values in the failure message.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} within {tolerance}, got {actual}");
    }

    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
            Assert.Fail($"Expected rotation {expected}, got {actual}");
    }
}
