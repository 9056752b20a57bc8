using System.Numerics;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>Headings of directions, in degrees, for reading turns in the motion tests.</summary>
static class Angles
{
    /// <summary>Signed heading of a direction about +y, in degrees: +z is 0, +x is +90.</summary>
    public static float HeadingAboutY(Vector3 direction) =>
        MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>Signed angle of a direction about +z, in degrees: +x is 0, +y is +90.</summary>
    public static float AngleAboutZ(Vector3 direction) =>
        MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
}
