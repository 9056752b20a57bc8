/*
 * Drives the universe view through the app's main scene while a scripted /universe endpoint
 * answers over HTTP. Each test sets Service.Universe before it makes a scene, or leaves it unset
 * to get a 404, then steps the scene until the reply has taken effect. The tests cover a missing
 * map, a retry and a check by ETag, the flight from a search to its galaxy and back, and the
 * export of named stars.
 */
using System.Numerics;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.App.Universe;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Universe;

/// <summary>The universe view in the headless main scene against a scripted word service.</summary>
public sealed class UniverseViewTests : WordServiceTestBase
{
    static UniverseView ViewOf(MainSceneFixture f) => f.Parts.Main.GetComponent<UniverseView>()!;
    static SceneObject Button(MainSceneFixture f) => f.Parts.Canvas.Find(UniverseFeature.ButtonName)!;

    void ServeSmallMap(string etag = "W/\"map-1\"")
    {
        var (words, places) = UniverseReplies.Small();
        string json = UniverseReplies.Json(words, places, vocabularySize: 100);
        // A request that already carries the ETag gets a 304 with an empty body, so only a client
        // that kept the map can use that answer.
        Service.Universe = r => r.IfNoneMatch == etag ? new ScriptedReply(304, "") { ETag = etag } : ScriptedReply.Json(json) with { ETag = etag };
    }

    [Fact]
    public void A_service_without_maps_hides_the_universe_and_its_key_does_nothing()
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser());
        // Available is nullable: waiting for any value separates "not answered yet" from the false
        // checked next.
        f.StepUntil(() => ViewOf(f).Available != null);
        Assert.False(ViewOf(f).Available);
        // The 404 settles the question: one request has been made by now, whereas a 503 is
        // followed by another.
        Assert.Single(Service.RequestsTo("/universe"));
        Assert.False(Button(f).ActiveSelf);
        // An older service is not a failure: nothing on the banner.
        Assert.Null(f.Banner);
        f.Press(Key.U, Key.LeftControl);
        Assert.False(ViewOf(f).IsShown);
    }

    [Fact]
    public void A_map_still_being_made_is_asked_for_again_and_a_second_scene_revalidates_it_by_its_etag()
    {
        // Counts the requests of both scenes together: the first gets a 503, the second the whole
        // map, and a later one that sends the ETag a 304.
        int asked = 0;
        var (words, places) = UniverseReplies.Small();
        string json = UniverseReplies.Json(words, places, vocabularySize: 100);
        const string etag = "W/\"map-2\"";
        Service.Universe = r => ++asked == 1
            ? ScriptedReply.Text("""{"title":"Universe not ready"}""", 503)
            : r.IfNoneMatch == etag ? new ScriptedReply(304, "") { ETag = etag } : ScriptedReply.Json(json) with { ETag = etag };

        var first = NewScene(settings: MainSceneFixture.ReturningUser());
        first.StepUntil(() => ViewOf(first).Map != null);
        Assert.True(Button(first).ActiveSelf);
        Assert.Equal(words.Length, ViewOf(first).Map!.Count);
        var requests = Service.RequestsTo("/universe");
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal("en", r.Field("language")));
        // The 503 gave no map and no ETag, so the retry has nothing to revalidate.
        Assert.Null(requests[1].IfNoneMatch);

        var second = NewScene(settings: MainSceneFixture.ReturningUser());
        second.StepUntil(() => ViewOf(second).Map != null);
        Assert.Equal(etag, Service.RequestsTo("/universe").Last().IfNoneMatch);
        // The 304 has no body, so the second scene must reuse the map decoded for the first. Same
        // asks for that very object, not an equal one.
        Assert.Same(ViewOf(first).Map, ViewOf(second).Map);
    }

    [Fact]
    public void A_search_in_the_universe_flies_to_its_star_then_opens_its_galaxy_and_ctrl_u_returns_to_where_it_was()
    {
        ServeSmallMap();
        var f = NewScene(settings: MainSceneFixture.ReturningUser());
        var view = ViewOf(f);
        f.StepUntil(() => view.Map != null);
        f.Press(Key.U, Key.LeftControl);
        Assert.True(view.IsShown);
        Assert.False(f.Parts.PointHolder.ActiveSelf);
        Assert.Contains(f.Log.Lines, l => l == $"Universe view: {view.Map!.Count} stars.");

        f.StepFor(2.5f); // past the controller's throttle
        // The flight is timed on the scene's clock, not by wall time, as it is compared with the
        // view's own lengths in seconds.
        float searchedAt = f.Scene.Time.TimeSinceStart;
        f.Controller.SubmitWord("king");
        f.StepUntil(() => !view.IsShown);
        float took = f.Scene.Time.TimeSinceStart - searchedAt;

        // The flight and the lit neighbours come first, then the galaxy as a search outside the universe shows it.
        Assert.True(took >= UniverseView.FlightSeconds + UniverseView.LitSeconds - 0.01f, $"The galaxy opened after {took} s.");
        Assert.Contains(f.Log.Lines, l => l == "Universe: flying to \"king\".");
        Assert.Contains(f.Log.Lines, l => l == "Universe left for the galaxy of \"king\".");
        Assert.True(f.Parts.PointHolder.ActiveSelf);
        var centre = f.Element("King")!;
        // X and y must agree to two decimals. Z is left out, since the camera stands back from the
        // word along it.
        Assert.Equal(centre.Transform.Position.X, f.Camera.Transform.Position.X, 2);
        Assert.Equal(centre.Transform.Position.Y, f.Camera.Transform.Position.Y, 2);

        // World holds the stars in the order of the map's words, so an index from the map finds
        // the star's place in the scene.
        var king = view.Stars!.World[view.Map!.IndexOf("king")];
        f.Press(Key.U, Key.LeftControl);
        Assert.True(view.IsShown);
        Assert.False(f.Parts.PointHolder.ActiveSelf);
        // The return goes to where the flight ended, ArrivalDistance before the star of king along
        // z, and not to the overview.
        Assert.True(Vector3.Distance(king - new Vector3(0, 0, UniverseView.ArrivalDistance), f.Camera.Transform.Position) < 1f,
            $"Back in the universe at {f.Camera.Transform.Position}, not before the star of king at {king}.");
    }

    [Fact]
    public void Ctrl_s_in_the_universe_writes_its_named_stars_and_not_the_galaxy()
    {
        ServeSmallMap();
        // A new name for each run, so that the folder holds only what this test exported.
        string folder = Path.Combine(Path.GetTempPath(), "lexicosmos-universe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With Universe set the view opens at start, so no Ctrl+U is needed.
            var f = NewScene(new AppOptions { ExportDir = folder, Universe = true }, MainSceneFixture.ReturningUser());
            var view = ViewOf(f);
            // The map comes over HTTP, and the splash hides every label while it stands: wait for both.
            f.StepUntil(() => view.IsShown && view.Map != null && f.Scene.Find(Lexicosmos.App.Launch.SplashFeature.SplashName) is null);
            // Lets the labels come up once the splash is gone, before the key press that saves
            // them.
            f.StepFor(1f);
            f.Press(Key.S, Key.LeftControl);

            var files = Directory.GetFiles(folder);
            string csv = Assert.Single(files, p => p.EndsWith(".csv", StringComparison.Ordinal));
            Assert.StartsWith(UniverseExport.NamePrefix + "-", Path.GetFileName(csv));
            var rows = File.ReadAllLines(csv);
            Assert.Equal(UniverseExport.Header, rows[0]);
            Assert.True(rows.Length > 1, "No named star was saved.");
            // None of the small map's words holds a comma, so a plain split gives the word and
            // then x. The x is compared with the map's position, not with the star's place in the
            // scene.
            foreach (var row in rows.Skip(1))
            {
                var cells = row.Split(',');
                int i = view.Map!.IndexOf(cells[0]);
                Assert.True(i >= 0, $"\"{cells[0]}\" is not a word of the map.");
                Assert.Equal(view.Map.Positions[i].X, float.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture), 3);
            }
            // The picture is still waiting in the capture queue at this point, so it is counted
            // there and not looked for in the folder.
            Assert.Equal(1, f.Scene.Capture.PendingCount);
        }
        finally
        {
            // The test does not create the folder itself, so a failure before the export may leave
            // nothing to delete.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
