/*
 * Drives the plotter's separation directly, without a plot or a scene step, and compares the
 * element positions afterwards. setMinimumSeparation goes through the listed elements in order,
 * while checkCollisions starts from a single one; either way a pushed neighbour is checked in
 * turn, so one push can cascade. A push moves both partners by half the separation distance along
 * the line that joins them, 37.5 each for a distance of 75. The plotter's counters of checks and
 * pushes let the tests measure the work done.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class SeparationTests
{
    /// <summary>
    /// In the second row the pair is 50 apart along (0.6, 0.8). Half of 75 along that direction is
    /// (22.5, 30), subtracted from E and added to O. The other rows do the same along X, Y and Z
    /// alone.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, Vector3> Pairs => new()
    {
        // E, O, separation distance, E after, O after
        { new(0, 0, 1000), new(30, 0, 1000), 75f, new(-37.5f, 0, 1000), new(67.5f, 0, 1000) },
        { new(0, 0, 1000), new(30, 40, 1000), 75f, new(-22.5f, -30f, 1000), new(52.5f, 70f, 1000) },
        { new(500, 200, 1000), new(500, 190, 1000), 100f, new(500, 250, 1000), new(500, 140, 1000) },
        { new(0, 0, 0), new(0, 0, 20), 75f, new(0, 0, -37.5f), new(0, 0, 57.5f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_close_elements_part_along_their_line_by_the_separation_distance(
        Vector3 e, Vector3 o, float m, Vector3 expectedE, Vector3 expectedO)
    {
        var g = new GalaxyFixture();
        var first = g.Element("king", e);
        var second = g.Element("queen", o);

        g.Plotter.minDistanceBetweenPoints = m;
        g.Plotter.setMinimumSeparation(g.Points);

        Approx.Equal(expectedE, first.Transform.Position, 1e-3f);
        Approx.Equal(expectedO, second.Transform.Position, 1e-3f);
        // The separation distance is added to the old gap, so a pair 50 apart ends 125 apart, not
        // 75.
        Assert.Equal(Vector3.Distance(e, o) + m, Vector3.Distance(first.Transform.Position, second.Transform.Position), 3);
    }

    /// <summary>
    /// At 300 units apart, each query meets only the element's own colliders. Those must not count
    /// as neighbours, or an element would react to itself; three elements then cost exactly three
    /// checks and no cascade.
    /// </summary>
    [Fact]
    public void Elements_with_nothing_but_their_own_colliders_in_reach_stay_and_get_one_check_each()
    {
        var g = new GalaxyFixture();
        var far = new[] { g.Element("king", 0, 0), g.Element("queen", 300, 0), g.Element("prince", 0, 300) };
        var before = far.Select(p => p.Transform.Position).ToArray();

        g.Plotter.setMinimumSeparation(g.Points);

        Assert.Equal(before, far.Select(p => p.Transform.Position).ToArray());
        Assert.Equal(3, g.Plotter.lastSeparationChecks);
    }

    /// <summary>
    /// The twin sits only 20 away, well within the separation distance, and stays put because it
    /// bears the king's name. The stray box, 10 units off, must neither move nor make the king
    /// move.
    /// </summary>
    [Fact]
    public void Picking_boxes_and_elements_bearing_the_same_word_are_not_pushed()
    {
        var g = new GalaxyFixture();
        var king = g.Element("King", 0, 0);
        var twin = g.Element("King", 20, 0); // a second element for the same word
        var strayBox = g.Scene.CreateObject("InvisibleCollider", localPosition: new Vector3(0, -10, 1000));
        strayBox.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
        // The other elements' picking boxes overlap the king's query too (they are 120 wide).
        g.Element("queen", 0, 200);

        g.Plotter.setMinimumSeparation(g.Points);

        Assert.Equal(new Vector3(0, 0, 1000), king.Transform.Position);
        Assert.Equal(new Vector3(20, 0, 1000), twin.Transform.Position);
        Assert.Equal(new Vector3(0, -10, 1000), strayBox.Transform.Position);
    }

    [Fact]
    public void A_pushed_element_is_checked_at_once_and_pushes_a_third_one_in_turn()
    {
        var g = new GalaxyFixture();
        var e = g.Element("king", 0, 0);
        var o = g.Element("queen", 30, 0);
        var p = g.Element("throne", 80, 0);

        // Only the king's check is requested. The throne starts 80 from the king and moves solely
        // through the check that the pushed queen receives.
        g.Plotter.checkCollisions(e, g.Points);

        // E and O part (−37.5 and 67.5); O's own check then finds the throne 12.5 away and parts from it.
        Assert.Equal(-37.5f, e.Transform.Position.X, 3);
        // The queen's two pushes cancel out, 30 + 37.5 − 37.5 = 30, while the throne goes from 80
        // to 80 + 37.5 = 117.5.
        Assert.Equal(30f, o.Transform.Position.X, 3);
        Assert.Equal(117.5f, p.Transform.Position.X, 3);
    }

    [Fact]
    public void A_whole_pass_checks_every_element_in_list_order_after_the_cascades()
    {
        var g = new GalaxyFixture();
        var e = g.Element("king", 0, 0);
        var o = g.Element("queen", 30, 0);
        var p = g.Element("throne", 80, 0);

        g.Plotter.setMinimumSeparation(g.Points);

        // The king's check leaves −37.5, 30 and 117.5. King and queen are then 67.5 apart and part
        // to −75 and 67.5; queen and throne, now 50 apart, part to 30 and 155. Rounding to three
        // decimals allows an exact comparison of the arrays.
        Assert.Equal([-75f, 30f, 155f], new[] { e, o, p }.Select(x => MathF.Round(x.Transform.Position.X, 3)).ToArray());
        Assert.All(new[] { e, o, p }, x => Assert.Equal(0f, x.Transform.Position.Y));
    }

    /// <summary>
    /// With listed: false the stray is not in g.Points, so the pass does not start a check from it.
    /// The king's query still finds its collider, and both move by 37.5.
    /// </summary>
    [Fact]
    public void An_element_outside_the_list_is_pushed_when_its_collider_lies_within_reach()
    {
        var g = new GalaxyFixture();
        var king = g.Element("king", 0, 0);
        var stray = g.Element("stray", new Vector3(0, 30, 1000), listed: false);

        g.Plotter.setMinimumSeparation(g.Points);

        Approx.Equal(new Vector3(0, -37.5f, 1000), king.Transform.Position, 1e-3f);
        Approx.Equal(new Vector3(0, 67.5f, 1000), stray.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// Coincident elements have no joining line to normalise, and a zero-length vector would turn
    /// their coordinates into NaN, so a fixed direction has to stand in.
    /// </summary>
    [Fact]
    public void Two_elements_at_the_same_spot_part_along_a_fixed_direction_and_the_pass_ends()
    {
        var g = new GalaxyFixture();
        var at = new Vector3(250, 400, 1000);
        var e = g.Element("king", at);
        var o = g.Element("ruler", at);

        g.Plotter.setMinimumSeparation(g.Points);

        // The first coincident pair parts along +x; their small colliders still touch at exactly 75 apart,
        // so the re-check pushes them once more, to 150.
        Approx.Equal(at + new Vector3(75, 0, 0), e.Transform.Position, 1e-3f);
        Approx.Equal(at - new Vector3(75, 0, 0), o.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// Exact equality between two runs requires directions that do not depend on chance. The
    /// distinct count shows that no two words remain stacked, and Z 1000 that the fan stays in the
    /// plane.
    /// </summary>
    [Fact]
    public void Many_words_at_one_spot_fan_out_the_same_way_on_every_run()
    {
        static Vector3[] Run()
        {
            var g = new GalaxyFixture();
            for (int i = 0; i < 8; i++) g.Element("word" + i, 100, 100);
            g.Plotter.setMinimumSeparation(g.Points);
            return g.Points.Select(p => p.Transform.Position).ToArray();
        }

        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        Assert.Equal(first.Length, first.Distinct().Count());
        Assert.All(first, p => Assert.Equal(1000f, p.Z));
    }

    [Theory]
    [InlineData(40, 1e6f)]   // a huge body that every query meets, however far the cascade pushes things
    [InlineData(300, 0f)]    // a crowded reply: far more words than fit at the separation distance
    public void A_crowded_or_hostile_scene_cannot_make_the_pass_run_away_and_every_word_still_gets_its_check(int words, float nebulaRadius)
    {
        var g = new GalaxyFixture();
        // Twenty columns 8 apart: 300 words fill 15 rows within 152 by 112 units, so each word has
        // many neighbours closer than the separation distance.
        for (int i = 0; i < words; i++) g.Element("word" + i, (i % 20) * 8f, (i / 20) * 8f);
        if (nebulaRadius > 0)
        {
            var nebula = g.Scene.CreateObject("Nebula", localPosition: new Vector3(70, 40, 1000));
            nebula.AddComponent<SphereCollider>().Radius = nebulaRadius;
        }

        g.Plotter.setMinimumSeparation(g.Points);

        int work = DataPlotter.WorkBudget(words);
        // The lower bound holds because each word gets its check even when cascades use up the
        // budget. Checks and pushes together may pass the budget by one at most.
        Assert.InRange(g.Plotter.lastSeparationChecks, words, work);
        Assert.InRange(g.Plotter.lastSeparationChecks + g.Plotter.lastSeparationPushes, words, work + 1);
        Assert.All(g.Points, p => Assert.True(float.IsFinite(p.Transform.Position.X)));
    }
}
