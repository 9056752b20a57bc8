/*
 * Checks that Spin turns its object at speed degrees per second about the object's own up axis.
 * Both tests build a bare Scene, advance it only through Step with a fixed time step, and compare
 * the heading or rotation reached at the end.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class SpinTests
{
    /// <summary>
    /// The angle is speed × frames × dt: 10 × 7 × 0.5 gives 35 degrees.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 1.0f, 10f)]
    [InlineData(10f, 60, 1f / 60f, 10f)]
    [InlineData(10f, 7, 0.5f, 35f)]
    [InlineData(-30f, 20, 0.1f, -60f)]
    public void Turns_its_object_at_speed_degrees_per_second_about_its_up_axis(float speed, int frames, float dt, float expectedDegrees)
    {
        var scene = new Scene();
        var planet = scene.CreateObject("Planet");
        planet.AddComponent<Spin>().speed = speed;

        for (int i = 0; i < frames; i++) scene.Step(dt);

        Assert.Equal(expectedDegrees, Angles.HeadingAboutY(planet.Transform.Forward), 2);
        Approx.Equal(Vector3.UnitY, planet.Transform.Up, 1e-5f);
    }

    [Fact]
    public void A_tilted_object_turns_about_its_own_up_axis_not_the_worlds()
    {
        var scene = new Scene();
        var planet = scene.CreateObject("Planet");
        var tilt = MathX.Euler(0, 0, 90); // own up now points along world −x
        planet.Transform.Rotation = tilt;
        planet.AddComponent<Spin>();

        // The speed stays at its default here, so nine steps of one second reaching 90 degrees
        // also pin that default at 10 degrees per second.
        for (int i = 0; i < 9; i++) scene.Step(1f);

        // The turn stands to the right of the tilt, which applies it in the object's own space;
        // the other order would turn about the world's Y axis.
        Approx.SameRotation(tilt * MathX.AngleAxis(90, Vector3.UnitY), planet.Transform.Rotation, 1e-5f);
        Approx.Equal(new Vector3(-1, 0, 0), planet.Transform.Up, 1e-4f);
    }
}
