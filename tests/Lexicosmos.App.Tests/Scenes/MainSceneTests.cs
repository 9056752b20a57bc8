/*
 * Checks how the main screen is put together: object names and shared references, the by-type
 * store of features, the body templates, label size on screen, and a search given as a start-up
 * option. Most tests read the scene straight after NewScene builds it. The label and search tests
 * also run frames, because label layout and the search throttle depend on them.
 */
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Scenes;

public sealed class MainSceneTests : WordServiceTestBase
{
    [Fact]
    public void The_objects_other_parts_look_up_by_name_are_there()
    {
        var f = NewScene();
        var s = f.Scene;

        Assert.NotNull(s.Find("Main")!.GetComponent<GalaxyController>());
        Assert.NotNull(s.Find("Main")!.GetComponent<AdvertsScript>());
        // The controller must hold the very component on its own object, since a second instance
        // would keep separate advert state.
        Assert.Same(f.Controller.advertsScript, s.Find("Main")!.GetComponent<AdvertsScript>());
        Assert.NotNull(s.Find("Main Camera")!.GetComponent<TouchCamera>());
        Assert.Same(s.MainCamera, s.Find("Main Camera")!.GetComponent<Camera>());
        Assert.Same(f.Parts.HomeEarth, s.Find("HomeEarth"));
        // The path includes the canvas object's name, so renaming either the canvas or the panel
        // breaks the lookup.
        Assert.Same(f.Parts.RankPanel, s.Find("Canvas Spaceship/Rank"));
        Assert.Same(f.Parts.PointHolder, s.Find("PointHolder"));
        Assert.Equal("Instructions", f.Parts.Instructions.Name);
        Assert.Same(f.Parts.Canvas, f.Parts.Instructions.Parent);
        Assert.Equal("Type a word and press Enter", f.Parts.SearchField.Placeholder);
        Assert.NotNull(f.Parts.LoadingIndicator.GetComponent<Lexicosmos.App.Widgets.LoadingCircle>());
        // The plotter and the element maker each keep a plotScale, and the two must agree for
        // their positions to be in the same units.
        Assert.Equal(f.Parts.DataPlotter.plotScale, f.Parts.CosmicElementMaker.plotScale);
    }

    [Fact]
    public void Features_hand_their_behaviours_on_by_type_one_of_each()
    {
        var f = NewScene();

        // The framing a later feature (the universe) was handed is the one on the camera.
        Assert.Same(f.Parts.MainCameraObject.GetComponent<GalaxyFraming>(), f.Parts.Feature<GalaxyFraming>());
        // FindFeature answers null for a type nobody added, while Feature throws and names the
        // type. The test class itself serves as a type that is certainly no feature.
        Assert.Null(f.Parts.FindFeature<MainSceneTests>());
        var missing = Assert.Throws<InvalidOperationException>(() => f.Parts.Feature<MainSceneTests>());
        Assert.Contains(nameof(MainSceneTests), missing.Message);
        // A second behaviour of a type already held is refused, which keeps lookup by type
        // unambiguous.
        var twice = Assert.Throws<InvalidOperationException>(() => f.Parts.Add(f.Parts.MainCameraObject.AddComponent<GalaxyFraming>()));
        Assert.Contains(nameof(GalaxyFraming), twice.Message);
    }

    /// <summary>
    /// Each row pairs a template with the path of a body object inside it; the ringed planet
    /// appears twice because both the ring and the planet are looked up.
    /// </summary>
    [Theory]
    [InlineData("PointAsteroids", "Asteroids")]
    [InlineData("PointPlanet", "Planet")]
    [InlineData("PointPlanetWithRing", "Planet_and_Ring/Planet_Ring")]
    [InlineData("PointPlanetWithRing", "Planet_and_Ring/Planet")]
    [InlineData("PointStar", "Glow")]
    [InlineData("PointGalaxy", "Galaxy")]
    public void Templates_are_inactive_outside_the_galaxy_with_a_body_collider_a_label_and_a_picking_box(string template, string body)
    {
        var f = NewScene();
        // Single fails on a missing template and on a duplicate name alike.
        var root = f.Scene.Roots.Single(r => r.Name == template);

        Assert.False(root.ActiveSelf);
        Assert.NotSame(f.Parts.PointHolder, root.Parent);
        Assert.NotNull(root.GetComponent<SphereCollider>());
        Assert.NotNull(root.Find(body));
        var label = root.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        Assert.NotNull(label.SceneObject.GetComponent<TagOverSphere>());
        // The picking box is looked up through the label's parent, so the two have to be siblings.
        var box = label.SceneObject.Parent!.Find("InvisibleCollider")!;
        Assert.NotNull(box.GetComponent<BoxCollider>());
        // Colliders other than the body's sit only on the picking box, which separation skips.
        Assert.All(root.SelfAndDescendants().Where(o => o != root && o.Components.OfType<Collider>().Any()),
            o => Assert.Equal("InvisibleCollider", o.Name));
    }

    /// <summary>
    /// Each row gives a rank and the range its label height must fall in, in pixels of a window 720
    /// high. The ranges rise with rank: 14 to 22 at 0.5, but 32 to 64 at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 14f, 22f)]
    [InlineData(0.95f, 16f, 30f)]
    [InlineData(1f, 32f, 64f)]
    public void Labels_are_readable_from_the_parked_camera(float rank, float minPixels, float maxPixels)
    {
        var f = NewScene();
        f.Step();
        var element = f.Parts.CosmicElementMaker.createCosmicElement(rank, 0.5f, 0.5f, "Word")!;
        // A frame of zero length lets the new label be laid out without moving anything on in
        // time.
        f.Step(0);
        var label = element.GetComponentInChildren<TextLabel>()!;

        // Extents holds half the height, hence the doubling; the lossy scale turns it into world
        // units.
        float worldHeight = 2 * label.Extents.Y * label.Transform.LossyScale.Y;
        float depth = label.Transform.Position.Z - f.Camera.Transform.Position.Z;
        // Dividing by the world size of one pixel at the label's depth gives its height in the
        // present window, and 720 over the screen height converts that to the reference window. A
        // label 40 pixels high in a window of 1440 counts as 20.
        float pixels = worldHeight / f.Camera.WorldUnitsPerPixel(depth) * 720f / f.Scene.ScreenHeight;
        Assert.InRange(pixels, minPixels, maxPixels);
    }

    [Fact]
    public void A_command_line_search_goes_out_once_the_throttle_allows()
    {
        var f = NewScene(new AppOptions { Search = "king" });
        f.StepFor(2);
        Assert.Empty(f.AcceptedWords);
        // The search is accepted within the frame that passes 2.1 s; no reply is needed for that.
        f.StepFor(0.25f);
        Assert.Equal(["king"], f.AcceptedWords);

        // Accepting the word and receiving its neighbours are separate steps, so the test now
        // waits for the reply to produce elements.
        f.StepUntil(() => f.Elements.Count > 0);
        Assert.Equal("king", f.Parts.SearchField.Text);
        // Single also proves that the start-up search was sent once and not repeated on later
        // frames.
        Assert.Equal("king", Assert.Single(Service.RequestsTo("/neighbours")).Field("word"));
    }
}
