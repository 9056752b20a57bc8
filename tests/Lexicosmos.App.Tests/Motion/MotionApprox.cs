using System.Numerics;

namespace Lexicosmos.App.Tests.Motion;

/// <summary>Tolerant comparisons for positions and turns, reporting both values on failure.</summary>
internal static class MotionApprox
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1f - dot > tolerance)
            Assert.Fail($"Expected rotation {expected} but got {actual}.");
    }

    /// <summary>Signed heading of a direction about +y, in degrees: +z is 0, +x is +90.</summary>
    public static float HeadingAboutY(Vector3 direction) =>
        MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>Signed angle of a direction about +z, in degrees: +x is 0, +y is +90.</summary>
    public static float AngleAboutZ(Vector3 direction) =>
        MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
}
