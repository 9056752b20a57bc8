/*
 * Steps a moon that carries the Orbit component and compares its height, radius, heading and
 * orientation with a steady turn about the vertical axis through the world origin.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class OrbitTests
{
    /// <summary>
    /// The expected angle is frames × dt × 20, for example 25 × 0.3 × 20 = 150. Varying the frame
    /// length shows that the turn follows elapsed time, not the number of frames.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, 20f)]
    [InlineData(30, 0.1f, 60f)]
    [InlineData(25, 0.3f, 150f)]
    public void Circles_the_world_origin_about_the_vertical_at_20_degrees_per_second(int frames, float dt, float expectedDegrees)
    {
        var scene = new Scene();
        var moon = scene.CreateObject("Moon", localPosition: new Vector3(0, 7, 100));
        moon.AddComponent<Orbit>();

        for (int i = 0; i < frames; i++) scene.Step(dt);

        var p = moon.Transform.Position;
        Assert.Equal(7f, p.Y, 4);
        Assert.Equal(100f, new Vector2(p.X, p.Z).Length(), 2);
        Assert.Equal(expectedDegrees, Angles.HeadingAboutY(p), 2);
        // The orientation turns with the position.
        Approx.SameRotation(MathX.AngleAxis(expectedDegrees, Vector3.UnitY), moon.Transform.Rotation, 1e-4f);
    }
}
