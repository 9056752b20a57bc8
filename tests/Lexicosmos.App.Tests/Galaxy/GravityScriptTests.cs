/*
 * Checks the component that keeps an object on a circle around toOrbit, turning about y. Start and
 * InitTarget put the object on the radius at once, along its present direction from the centre;
 * later frames turn it and draw it back to the radius at a limited speed. Build sets the target
 * and applies configure before any start has run, so a test then calls RunPendingStarts or simply
 * steps the scene.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class GravityScriptTests
{
    /// <summary>
    /// Away from the origin and different on each axis, so a calculation that forgets the centre
    /// gives a wrong position.
    /// </summary>
    static readonly Vector3 PlanetAt = new(50, -20, 300);

    static (Scene scene, SceneObject planet, SceneObject moon, GravityScript gravity) Build(Vector3 moonOffset, Action<GravityScript>? configure = null)
    {
        var scene = new Scene();
        var planet = scene.CreateObject("HomeEarth", localPosition: PlanetAt);
        var moon = scene.CreateObject("Moon", localPosition: PlanetAt + moonOffset);
        var gravity = moon.AddComponent<GravityScript>();
        gravity.toOrbit = planet;
        configure?.Invoke(gravity);
        return (scene, planet, moon, gravity);
    }

    /// <summary>
    /// The rows start both outside and inside the circle. Offset (3, 4, 0) has length 5, so radius
    /// 30 moves it to (18, 24, 0).
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 2f)]
    [InlineData(0f, 0f, -10f, 2f)]
    [InlineData(3f, 4f, 0f, 30f)]
    [InlineData(0.5f, 0f, 0f, 2f)]
    public void Start_puts_the_object_on_its_radius_on_the_same_side(float x, float y, float z, float radius)
    {
        var offset = new Vector3(x, y, z);
        var (scene, planet, moon, _) = Build(offset, g => g.radius = radius);

        scene.RunPendingStarts();

        Approx.Equal(PlanetAt + Vector3.Normalize(offset) * radius, moon.Transform.Position, 1e-3f);
    }

    [Fact]
    public void On_its_circle_it_stays_on_the_radius_and_turns_at_rotationSpeed()
    {
        var (scene, _, moon, gravity) = Build(new Vector3(0, 0, 2));

        // Half a second in all; the 40 degrees expected below mean a default rotationSpeed of 80
        // degrees per second.
        for (int i = 0; i < 10; i++) scene.Step(0.05f);

        var offset = moon.Transform.Position - PlanetAt;
        Assert.Equal(2f, offset.Length(), 4);
        Assert.Equal(40f, Angles.HeadingAboutY(offset), 2);
        Approx.Equal(moon.Transform.Position, gravity.desiredPosition, 1e-3f);
    }

    [Fact]
    public void When_the_centre_moves_the_object_is_pulled_back_to_the_radius_at_radiusSpeed()
    {
        var (scene, planet, moon, _) = Build(new Vector3(2, 0, 0), g => g.rotationSpeed = 0f);
        // The start has to run before the planet moves; otherwise it would put the moon on the new
        // circle and leave nothing to pull back.
        scene.RunPendingStarts();
        // The moon is now 3 from the centre while its radius is 2.
        planet.Transform.Position = PlanetAt - new Vector3(1, 0, 0);

        for (int i = 0; i < 10; i++) scene.Step(0.1f);
        var afterOneSecond = moon.Transform.Position;
        for (int i = 0; i < 20; i++) scene.Step(0.1f);

        // One second covers 0.5, from x 2 to 1.5. The next two seconds could cover 1 more, but the
        // moon stops at x 1, on the radius, without overshooting.
        Approx.Equal(PlanetAt + new Vector3(1.5f, 0, 0), afterOneSecond, 1e-3f);
        Approx.Equal(PlanetAt + new Vector3(1, 0, 0), moon.Transform.Position, 1e-3f);
    }

    [Fact]
    public void InitTarget_switches_to_a_new_centre_and_places_the_object_on_its_circle()
    {
        var (scene, _, moon, gravity) = Build(new Vector3(2, 0, 0));
        scene.RunPendingStarts();
        var other = scene.CreateObject("Mars", localPosition: new Vector3(0, 0, 0));
        moon.Transform.Position = new Vector3(0, 0, 9);

        gravity.InitTarget(other);

        Assert.Same(other.Transform, gravity.center);
        // No step follows InitTarget, so the call itself must have placed the object.
        Approx.Equal(new Vector3(0, 0, 2), moon.Transform.Position, 1e-3f);
    }

    [Fact]
    public void An_object_right_on_its_centre_stays_there_and_only_turns()
    {
        // A zero offset has no direction to normalise; the position must still come out as the
        // centre and not as NaN.
        var (scene, _, moon, _) = Build(Vector3.Zero);

        for (int i = 0; i < 10; i++) scene.Step(0.1f);

        Approx.Equal(PlanetAt, moon.Transform.Position, 1e-3f);
        // The offset has no heading here, so the turn is read from the moon's own forward
        // direction: one second at 80 degrees per second.
        Assert.Equal(80f, Angles.HeadingAboutY(moon.Transform.Forward), 2);
    }

    [Fact]
    public void Without_a_target_it_says_so_once_and_stays_put()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });
        var moon = scene.CreateObject("Moon", localPosition: new Vector3(1, 2, 3));
        moon.AddComponent<GravityScript>();

        for (int i = 0; i < 3; i++) scene.Step(0.1f);

        Assert.Equal(["GravityScript on \"Moon\" has nothing to circle."], log.Lines);
        Approx.Equal(new Vector3(1, 2, 3), moon.Transform.Position, 1e-3f);
    }
}
