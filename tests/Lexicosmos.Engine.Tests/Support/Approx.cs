/*
 * Tolerant equality checks for floats, 2D and 3D vectors and rotations, used as static asserts. A
 * mismatch ends the test through Assert.Fail with the compared values in the message.
 */
using System.Numerics;

namespace Lexicosmos.Engine.Tests.Support;

/// <summary>Vector and rotation comparisons with a tolerance, reporting both values on failure.</summary>
public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        // Written as a negated <= so that a NaN difference, for which every comparison is false,
        // also fails.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Same rotation: q and −q are the same turn.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Both inputs are normalised first, so the dot product is the cosine of half the angle
        // between them. The default 1e-4 lets through about 1.6 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1f - dot > tolerance)
            Assert.Fail($"Expected rotation {expected} but got {actual}.");
    }
}
