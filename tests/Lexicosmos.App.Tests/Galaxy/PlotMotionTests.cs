/*
 * Plots canned replies through Plot2d on the started main scene and examines the positions and
 * orbits the call leaves behind. Plot2d both separates the elements and starts their orbits, so
 * the tests see the two combined. Positions read straight after the plot show separation alone;
 * stepping the scene afterwards brings in the rotation.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Galaxy;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>Separation and orbits as a plot on the real main scene leaves them.</summary>
public sealed class PlotMotionTests : PlotTestBase
{
    /// <summary>
    /// The centre word stands first because Reply builds its record from the first label and the
    /// tests expect that element at index 0. An offsetX of 20 puts a second set at 20 to 25, clear
    /// of the first set's 0 to 5.
    /// </summary>
    static CannedWord[] Royals(string centre = "King", float offsetX = 0) =>
    [
        new(centre, 0 + offsetX, 0, 0.95f), new("Queen", 3 + offsetX, 1, 0.75f), new("Prince", 1 + offsetX, 4, 0.85f),
        new("Throne", 5 + offsetX, 5, 0.5f), new("Crown", 4 + offsetX, 2, 0.9995f),
    ];

    [Fact]
    public void After_a_plot_every_element_circles_the_searched_words_element_at_one_speed()
    {
        var f = Started();

        f.Plotter.Plot2d(Reply(Royals()));

        var points = f.Plotter.AllPoints;
        var orbits = points.Select(p => Assert.Single(p.GetComponents<GravityCosmicObjects>())).ToArray();
        Assert.InRange(orbits[0].rotationSpeed, 1f, 2f);
        Assert.All(orbits, o =>
        {
            Assert.Same(f.Element("King")!.Transform, o.center);
            Assert.Equal(orbits[0].rotationSpeed, o.rotationSpeed);
        });
    }

    [Fact]
    public void The_plotted_galaxy_turns_rigidly_and_stays_in_its_plane()
    {
        var f = Started();
        f.Plotter.Plot2d(Reply(Royals()));
        var points = f.Plotter.AllPoints;
        var before = points.Select(p => p.Transform.Position).ToArray();

        // At 1 to 2 degrees per second, 20 s turn the galaxy by 20 to 40 degrees, enough to move
        // each outer element by more than one unit.
        f.StepFor(20f);

        var after = points.Select(p => p.Transform.Position).ToArray();
        Approx.Equal(before[0], after[0], 1e-2f);
        for (int i = 1; i < before.Length; i++)
        {
            Assert.Equal(Vector3.Distance(before[0], before[i]), Vector3.Distance(after[0], after[i]), 1);
            Assert.Equal(1000f, after[i].Z, 2);
            Assert.True(Vector3.Distance(before[i], after[i]) > 1f, $"{points[i].Name} did not move");
        }
    }

    [Fact]
    public void A_second_plot_without_clearing_orbits_only_its_new_elements_about_the_first_centre()
    {
        var f = Started();
        f.Plotter.Plot2d(Reply(Royals()));
        // Copied before the second plot adds its five elements, so that the first set can still be
        // examined on its own.
        var first = f.Plotter.AllPoints.ToArray();
        var firstOrbits = first.Select(p => p.GetComponent<GravityCosmicObjects>()!).ToArray();

        f.Plotter.Plot2d(Reply(Royals("Emperor", 20)));

        var all = f.Plotter.AllPoints;
        Assert.Equal(first.Length * 2, all.Count);
        Assert.Equal(firstOrbits, first.Select(p => Assert.Single(p.GetComponents<GravityCosmicObjects>())).ToArray());
        // The second reply has its own centre word, Emperor, yet its elements, Emperor included,
        // must circle the King of the first plot.
        Assert.All(all, p => Assert.Same(first[0].Transform, Assert.Single(p.GetComponents<GravityCosmicObjects>()).center));
    }

    [Fact]
    public void Two_words_plotted_too_close_part_along_their_line_about_their_midpoint()
    {
        var f = Started();
        float m = f.Plotter.minDistanceBetweenPoints;
        // 0, 0.02 and 1 of the plot's width: the first two lie close together, the third far away.
        float scale = MainScene.PlotScale, gap = 0.02f * scale;
        f.Plotter.Plot2d(Reply(new("King", 0, 0, 0.5f), new("Queen", 0.02f, 0, 0.5f), new("Far", 1, 0, 0.5f)));

        var (king, queen, far) = (f.Element("King")!.Transform.Position, f.Element("Queen")!.Transform.Position, f.Element("Far")!.Transform.Position);
        // A push adds m to the gap that was there instead of setting the gap to m. The bound is
        // open upwards because a pair still in reach may be pushed again; 0.01 absorbs rounding.
        Assert.True(queen.X - king.X >= gap + m - 0.01f, $"only {queen.X - king.X} apart");
        // Both elements move equally far in opposite directions, so their midpoint stays at (0 +
        // gap) / 2.
        Assert.Equal(gap / 2, (king.X + queen.X) / 2, 2);
        Assert.Equal(new Vector3(0, 0, 0), new Vector3(0, queen.Y - king.Y, queen.Z - king.Z));
        // The far word is out of reach and keeps its plotted place. All three words have Y 0, so
        // that axis has no spread, and the expected Y is half of PlotScale.
        Assert.Equal(new Vector3(scale, scale / 2, 1000), far);
    }
}
