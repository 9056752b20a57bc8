/*
 * Calls StartOrbiting on hand-placed elements and examines the GravityCosmicObjects components it
 * adds, then steps the scene to see the motion they cause. The first element of the list is the
 * shared centre, so the order in which a test adds elements matters. One call gives its new
 * elements a common speed from 1 to 2 degrees per second; a later call leaves existing orbits
 * alone and equips only the newcomers.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class OrbitStartTests
{
    /// <summary>
    /// The king is added first, which makes it element 0 and so the centre that the other three
    /// circle.
    /// </summary>
    static GalaxyFixture Plotted(int seed)
    {
        var g = new GalaxyFixture(seed);
        g.Element("king", 400, 300);
        g.Element("queen", 600, 300);
        g.Element("prince", 400, 700);
        g.Element("throne", 100, 50);
        return g;
    }

    /// <summary>
    /// The speed depends on the draw, so the orbits are compared with the first one and with the
    /// range, not with a fixed number per seed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(20261222)]
    [InlineData(-7)]
    public void Every_element_gets_one_orbit_about_element_0_at_one_shared_speed_from_1_to_2(int seed)
    {
        var g = Plotted(seed);

        g.Plotter.StartOrbiting(g.Points);

        var orbits = g.Points.Select(p => Assert.Single(p.GetComponents<GravityCosmicObjects>())).ToArray();
        float s = orbits[0].rotationSpeed;
        Assert.InRange(s, 1f, 2f);
        Assert.All(orbits, o =>
        {
            Assert.Equal(s, o.rotationSpeed);
            Assert.Same(g.Points[0].Transform, o.center);
            Assert.Equal(1f, o.targetSet);
            Assert.Equal(new Vector3(0, 0, 1), o.axis);
        });
    }

    [Fact]
    public void Different_plots_draw_their_own_speed()
    {
        // Each call gets a list with one fresh element, because an element that already has an
        // orbit would keep its old speed. Two draws may coincide, so more than one distinct value
        // among the five is enough.
        var speeds = new HashSet<float>();
        var g = new GalaxyFixture();
        for (int plot = 0; plot < 5; plot++)
        {
            var points = new List<SceneObject> { g.Element("word" + plot, plot * 300f, 0, 1000f) };
            g.Plotter.StartOrbiting(points);
            speeds.Add(points[0].GetComponent<GravityCosmicObjects>()!.rotationSpeed);
        }

        Assert.True(speeds.Count > 1, "every plot drew the same speed");
    }

    [Fact]
    public void The_galaxy_turns_rigidly_about_the_searched_words_element()
    {
        var g = Plotted(3);
        var start = g.Points.Select(p => p.Transform.Position).ToArray();
        g.Plotter.StartOrbiting(g.Points);
        float s = g.Points[0].GetComponent<GravityCosmicObjects>()!.rotationSpeed;

        // 120 steps of 0.25 s make 30 s, so the expected turn is s × 30, between 30 and 60
        // degrees.
        for (int i = 0; i < 120; i++) g.Scene.Step(0.25f);

        var now = g.Points.Select(p => p.Transform.Position).ToArray();
        Approx.Equal(start[0], now[0], 1e-3f);
        // The centre orbits itself: at radius zero its position holds, while its rotation still
        // turns by the full angle.
        Approx.SameRotation(MathX.AngleAxis(s * 30f, Vector3.UnitZ), g.Points[0].Transform.Rotation, 1e-4f);
        for (int i = 1; i < start.Length; i++)
        {
            Assert.Equal(Vector3.Distance(start[0], start[i]), Vector3.Distance(now[0], now[i]), 2);
            Assert.Equal(1000f, now[i].Z, 3);
            float turned = Angles.AngleAboutZ(now[i] - now[0]) - Angles.AngleAboutZ(start[i] - start[0]);
            // Subtracting two headings can give a negative result when the angle wraps; adding 360
            // before the remainder brings it back, so −320 becomes 40.
            Assert.Equal(s * 30f, (turned + 360f) % 360f, 1);
            for (int j = i + 1; j < start.Length; j++)
                Assert.Equal(Vector3.Distance(start[i], start[j]), Vector3.Distance(now[i], now[j]), 2);
        }
    }

    [Fact]
    public void A_second_plot_adds_the_orbit_only_to_new_elements_which_also_circle_the_first_centre()
    {
        var g = Plotted(5);
        g.Plotter.StartOrbiting(g.Points);
        var first = g.Points.ToArray();
        var firstOrbits = first.Select(p => p.GetComponent<GravityCosmicObjects>()!).ToArray();
        float firstSpeed = firstOrbits[0].rotationSpeed;

        g.Element("cat", 900, 900);
        g.Element("dog", 950, 100);
        g.Plotter.StartOrbiting(g.Points);

        Assert.All(first, p => Assert.Single(p.GetComponents<GravityCosmicObjects>()));
        Assert.Equal(firstOrbits, first.Select(p => p.GetComponent<GravityCosmicObjects>()!).ToArray());
        Assert.All(firstOrbits, o => Assert.Equal(firstSpeed, o.rotationSpeed));
        // Skipping the first four leaves the cat and the dog. They must share a speed with each
        // other, but it is not compared with the first plot's, since the second call may draw a
        // different one.
        var added = g.Points.Skip(first.Length).Select(p => Assert.Single(p.GetComponents<GravityCosmicObjects>())).ToArray();
        Assert.All(added, o =>
        {
            Assert.Same(first[0].Transform, o.center);
            Assert.Equal(added[0].rotationSpeed, o.rotationSpeed);
            Assert.InRange(o.rotationSpeed, 1f, 2f);
        });
    }

    /// <summary>
    /// With no element 0 to act as centre, the call must return without adding an orbit anywhere in
    /// the scene, and a step must still run afterwards.
    /// </summary>
    [Fact]
    public void An_empty_galaxy_gets_nothing()
    {
        var g = new GalaxyFixture();

        g.Plotter.StartOrbiting(g.Points);
        g.Scene.Step(0.1f);

        Assert.Empty(g.Scene.AllObjects().SelectMany(o => o.GetComponents<GravityCosmicObjects>()));
    }
}
