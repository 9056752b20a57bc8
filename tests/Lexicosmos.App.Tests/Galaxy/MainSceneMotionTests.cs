/*
 * Steps the started main scene and compares poses before and after, to pin down how the home
 * planet's surface, clouds and moon move. The baselines are read after one step, so the first
 * frame does not count towards the ten seconds measured. The second test reads the plotter's
 * separation distance and the moon's gravity component without any step of its own.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>The motion the main scene gives its home planet and its galaxy.</summary>
public sealed class MainSceneMotionTests : WordServiceTestBase
{
    [Fact]
    public void The_home_planet_turns_its_clouds_drift_and_its_moon_circles_it_at_its_distance()
    {
        var f = NewScene();
        var home = f.Parts.HomeEarth;
        var surface = home.Find("Earth")!;
        var clouds = home.Find("Clouds")!;
        var moon = home.Find("Moon")!;
        f.Step();
        var surfaceStart = surface.Transform.Rotation;
        var cloudsStart = clouds.Transform.Rotation;
        var moonStart = moon.Transform.Position;
        float moonDistance = Vector3.Distance(home.Transform.Position, moonStart);

        f.StepFor(10f);

        Assert.NotNull(surface.GetComponent<Spin>());
        // The absolute dot product treats q and −q as one rotation, and the clamp keeps rounding
        // from handing Acos a value above 1, which would give NaN. A dot of 0.866 yields 60
        // degrees.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(surfaceStart, surface.Transform.Rotation)), 0f, 1f)) * MathX.Rad2Deg;
        Assert.Equal(60f, turned, 1);
        Assert.True(Quaternion.Dot(cloudsStart, clouds.Transform.Rotation) < 0.9999f, "the clouds did not drift");
        Assert.Equal(moonDistance, Vector3.Distance(home.Transform.Position, moon.Transform.Position), 1);
        Assert.True(Vector3.Distance(moonStart, moon.Transform.Position) > 50f, "the moon did not move along its orbit");
    }

    [Fact]
    public void The_galaxy_keeps_its_elements_far_enough_apart_for_their_labels()
    {
        var f = NewScene();

        Assert.Equal(150f, f.Plotter.minDistanceBetweenPoints);
        Assert.Single(f.Parts.HomeEarth.Find("Moon")!.GetComponents<GravityScript>());
    }
}
