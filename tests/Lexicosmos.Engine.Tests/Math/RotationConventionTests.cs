/*
 * Pins the rotation conventions that the MathX helpers must share: which way +90 about each axis
 * turns, that Euler angles apply z, then x, then y, and that LookRotation points +z along the
 * given direction. The table turns one vector per row and compares the result. The round trips
 * through ToEuler compare rotations and not angles, because different angle triples can describe
 * the same rotation.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Math;

public class RotationConventionTests
{
    public static TheoryData<string, Quaternion, Vector3, Vector3> Conventions()
    {
        // Euler(90, 90, 0) must equal "turn about x, then about y": z first (no turn), then x, then y.
        Vector3 xThenY = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(90, Vector3.UnitX)),
            MathX.AngleAxis(90, Vector3.UnitY));
        // By hand: the z-turn takes +x to +y and the x-turn takes that to +z. In the other order
        // +x would stay put under the x-turn and end at +y, so the row tells the two orders apart.
        Vector3 zThenX = Vector3.Transform(Vector3.Transform(Vector3.UnitX, MathX.AngleAxis(90, Vector3.UnitZ)),
            MathX.AngleAxis(90, Vector3.UnitX));
        return new()
        {
            { "camera with no turn looks along +z", Quaternion.Identity, Vector3.UnitZ, Vector3.UnitZ },
            { "camera with no turn has +y up", Quaternion.Identity, Vector3.UnitY, Vector3.UnitY },
            { "+90 about +z takes +x to +y", MathX.AngleAxis(90, Vector3.UnitZ), Vector3.UnitX, Vector3.UnitY },
            { "+90 about +y takes +z to +x", MathX.AngleAxis(90, Vector3.UnitY), Vector3.UnitZ, Vector3.UnitX },
            { "+90 about +x takes +y to +z", MathX.AngleAxis(90, Vector3.UnitX), Vector3.UnitY, Vector3.UnitZ },
            { "Euler(0, 0, 90) is the turn about z", MathX.Euler(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
            { "Euler(0, 90, 0) is the turn about y", MathX.Euler(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
            { "Euler(90, 90, 0) applies x then y", MathX.Euler(90, 90, 0), Vector3.UnitZ, xThenY },
            { "Euler(90, 0, 90) applies z then x", MathX.Euler(90, 0, 90), Vector3.UnitX, zThenX },
            { "LookRotation(+x) faces +x", MathX.LookRotation(Vector3.UnitX, Vector3.UnitY), Vector3.UnitZ, Vector3.UnitX },
            { "LookRotation keeps +y up", MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY), Vector3.UnitY, Vector3.UnitY },
        };
    }

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Rotation_maps_axis_as_the_conventions_say(string name, Quaternion rotation, Vector3 input, Vector3 expected)
    {
        // The name takes no part in the calculation; it labels the row in the test results.
        Assert.NotEmpty(name);
        Approx.Equal(expected, Vector3.Transform(input, rotation));
    }

    /// <summary>
    /// The matching table row gets its expected value from AngleAxis, while this one is fixed by
    /// hand. Turning about y first would take +z to +x, and the x-turn would leave it there.
    /// </summary>
    [Fact]
    public void Euler_90_90_0_sends_forward_to_down()
    {
        // Worked out by hand: x +90 turns +z to −y; y +90 leaves −y alone.
        Approx.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 90, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 20)]
    [InlineData(280, 120, 5)]
    [InlineData(0, 270, 180)]
    public void ToEuler_round_trips_through_Euler(float x, float y, float z)
    {
        Quaternion q = MathX.Euler(x, y, z);
        Vector3 e = MathX.ToEuler(q);
        Approx.SameRotation(q, MathX.Euler(e));
        // InRange includes both ends, so an angle of exactly 360 passes as well as 0.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    /// <summary>
    /// With x at 90 or 270 the y and z turns act about the same line, so only their combination can
    /// be recovered. The angles may come back different, but the rotation must match.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 100, 0)]
    public void ToEuler_at_gimbal_lock_still_gives_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = MathX.Euler(x, y, z);
        Approx.SameRotation(q, MathX.Euler(MathX.ToEuler(q)), 1e-3f);
    }

    /// <summary>
    /// A zero vector gives zero and not NaN, and a length of 0.000001 already counts as zero.
    /// (3,4,0) has length 5, which gives (0.6, 0.8, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    public void Normalized_returns_unit_or_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        Approx.Equal(new Vector3(ex, ey, ez), MathX.Normalized(new Vector3(x, y, z)));
    }
}
