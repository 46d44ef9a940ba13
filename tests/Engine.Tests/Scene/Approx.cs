/*
 * Assertions for vectors and rotations that allow for float rounding, and a shorthand for building
 * a rotation from degrees.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation: q and -q are one rotation.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The absolute dot product is the cosine of half the angle between the two, so the default
        // tolerance lets about 1.6 degrees through.
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
            Assert.Fail($"expected rotation {expected}, got {actual}");
    }

    public static Quaternion Euler(float x, float y, float z) => MathUtil.FromEulerDegrees(new Vector3(x, y, z));
}
