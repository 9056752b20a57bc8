/*
 * Checks how a single galaxy element is built: its kind, label size, parent, position, tilt and
 * material. KindOf reads the kind back from the child objects an element has, so the tests see
 * what was really built. The rank test goes through createCosmicElement, while the tilt and
 * material tests call the method of one kind directly and judge many samples together, since these
 * choices vary from element to element.
 */
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class CosmicElementMakerTests : PlotTestBase
{
    /// <summary>The kind an element was built as, told by the body its template gives it.</summary>
    static string KindOf(SceneObject element) =>
        element.Find("Galaxy") != null ? "Galaxy"
        : element.Find("Glow") != null ? "Star"
        : element.Find("Planet_and_Ring") != null ? "PlanetWithRing"
        : element.Find("Planet") != null ? "Planet"
        : element.Find("Asteroids") != null ? "Asteroids"
        : "?";

    /// <summary>
    /// Neighbouring rows close in on the limits between kinds: 0.9995 is still a Galaxy but 0.999
    /// is a Star, and 0.9 is a ringed planet while 0.95 is a Star.
    /// </summary>
    [Theory]
    [InlineData(1f, "Galaxy", 3.4f)]
    [InlineData(0.9995f, "Galaxy", 3.4f)]
    [InlineData(0.999f, "Star", 1.7f)]
    [InlineData(0.95f, "Star", 1.7f)]
    [InlineData(0.9f, "PlanetWithRing", 1.5f)]
    [InlineData(0.85f, "PlanetWithRing", 1.5f)]
    [InlineData(0.8f, "Planet", 1.3f)]
    [InlineData(0.75f, "Planet", 1.3f)]
    [InlineData(0.7f, "Asteroids", 1.1f)]
    [InlineData(0.5f, "Asteroids", 1.1f)]
    public void The_rank_chooses_the_kind_and_the_kind_the_label_size(float rank, string kind, float factor)
    {
        var f = Started();
        var element = f.Parts.CosmicElementMaker.createCosmicElement(rank, 0.25f, 1f, "word")!;

        Assert.Equal(kind, KindOf(element));
        Assert.Equal(ElementTemplates.TemplateLabelFontSize * MainScene.FontScale * factor,
            element.GetComponentInChildren<TextLabel>()!.FontSize, 4);
        Assert.Same(f.Parts.PointHolder, element.Parent);
        Assert.True(element.ActiveSelf);
        // Plot coordinates from 0 to 1 are multiplied by PlotScale, so x 0.25 lands at a quarter
        // of the plane and y 1 at its far edge; the depth is 1000.
        Assert.Equal(new System.Numerics.Vector3(0.25f * MainScene.PlotScale, MainScene.PlotScale, 1000f), element.Transform.Position);
    }

    [Fact]
    public void Ring_tilts_turn_about_x_and_y_from_0_to_180_degrees_and_never_about_z()
    {
        var f = Started();
        var maker = f.Parts.CosmicElementMaker;
        var rights = Enumerable.Range(0, 60)
            .Select(i => maker.createPlanetWithRing(0.85f, i / 60f, 0, "r" + i).Find("Planet_and_Ring/Planet_Ring")!.Transform)
            .ToList();

        // Euler (a, b, 0) applied z, x, y keeps the ring's own x axis in the world x/z plane (no z turn);
        // b from 0 to 180 keeps it on the −z side.
        Assert.All(rights, t => Assert.Equal(0f, t.Right.Y, 4));
        Assert.All(rights, t => Assert.True(t.Right.Z <= 1e-4f));
        // Up.Y is the cosine of the turn about x, so this needs a sample beyond 120 degrees and
        // the next line one below 60.
        Assert.Contains(rights, t => t.Up.Y < -0.5f);
        Assert.Contains(rights, t => t.Up.Y > 0.5f);
    }

    [Fact]
    public void Galaxy_tilts_stay_within_45_degrees_about_x_and_y()
    {
        var f = Started();
        var maker = f.Parts.CosmicElementMaker;
        var tilts = Enumerable.Range(0, 60).Select(i => maker.createGalaxy(1f, i / 60f, 0, "g" + i).Transform).ToList();

        // Right.X is the cosine of the turn about y and Up.Y that of the turn about x; both stay
        // at or above cos 45° while the turns are within 45 degrees. The small slack absorbs
        // rounding.
        float cos45 = MathF.Cos(MathF.PI / 4) - 1e-4f;
        Assert.All(tilts, t => Assert.Equal(0f, t.Right.Y, 4));
        Assert.All(tilts, t => Assert.True(t.Right.X >= cos45 && t.Up.Y >= cos45));
        // The size of Right.Z is the sine of the turn about y, and 0.3 is about 17 degrees; the
        // two checks together show turns in both directions.
        Assert.Contains(tilts, t => t.Right.Z > 0.3f);
        Assert.Contains(tilts, t => t.Right.Z < -0.3f);
    }

    [Fact]
    public void Planet_materials_are_drawn_from_all_24_rocky_and_gas_materials()
    {
        var f = Started();
        var maker = f.Parts.CosmicElementMaker;
        // With even draws, 400 planets miss one of the 24 materials about once in a million runs.
        var used = Enumerable.Range(0, 400)
            .Select(i => maker.createPlanet(0.75f, 0, 0, "p").Find("Planet")!.GetComponent<MeshRenderer>()!.Material)
            .ToHashSet();

        Assert.Equal(24, maker.PlanetMaterials.Count);
        // Equal sets mean that no material goes unused and none comes from outside the list.
        Assert.Equal(maker.PlanetMaterials.ToHashSet(), used);
        Assert.Contains(used, m => m!.Name.StartsWith("Gas_Planet_"));
        Assert.Equal(5, maker.RingMaterials.Distinct().Count());
        Assert.Equal(11, maker.GalaxyMaterials.Distinct().Count());
    }
}
