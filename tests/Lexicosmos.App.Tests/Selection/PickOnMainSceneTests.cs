/*
 * Drives the real main scene, headless, against a scripted word service on loopback, and checks
 * how a press on a word label becomes a search. Each test case gets its own service, started
 * before it and disposed after it, so the recorded requests belong to that case alone. A test
 * searches a first word through MainSceneRig, lets the search throttle run out, then feeds touch
 * or mouse frames at the pixel where the overlay draws a label. Results are read from the
 * controller, the search field, the log and the service's requests.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Search;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Selection;

/// <summary>Tapping a word label of the real main scene searches that word.</summary>
public sealed class PickOnMainSceneTests : IAsyncLifetime
{
    ScriptedWordService _service = null!;

    public async Task InitializeAsync() => _service = await ScriptedWordService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void TappingANeighboursLabelMakesItTheNextSearch(int shownRank)
    {
        var rig = new MainSceneRig(_service.BaseUrl);
        rig.Search("king");
        // The search for "king" restarted the throttle; a tap made before it runs out would not be
        // accepted as a search.
        rig.WaitOutThrottle();
        // Labels without room on screen are faded out and cannot be picked: take a shown one.
        rig.StepUntil(() => rig.ShownLabels().Count(w => w != "King") >= shownRank, $"{shownRank} neighbours' labels to show");
        // ElementAt counts from zero, so a rank of 2 takes index 1, the second shown neighbour in
        // the reply's order. "King" is left out because it is the centre, the word already
        // searched.
        string neighbour = rig.ShownLabels().Where(w => w != "King").ElementAt(shownRank - 1);

        Vector2 at = rig.LabelOnScreen(neighbour);
        Assert.InRange(at.X, 0, rig.Scene.ScreenWidth);
        Assert.InRange(at.Y, 0, rig.Scene.ScreenHeight);
        // Subscribed after the first search, so the list holds only what the tap asks for.
        var asked = new List<SearchRequest>();
        rig.Parts.GalaxyController.SearchRequested += asked.Add;
        rig.Tap(at);

        Assert.Equal([new SearchRequest(neighbour, SearchSource.Label)], asked);
        Assert.Equal(neighbour, rig.Parts.SearchField.Text);
        Assert.Contains("Submitting new word!", rig.Log.Lines);
        Assert.Equal(neighbour, rig.Parts.GalaxyController.word);
        // The new galaxy is recognised by its capitalised centre: for "king-3" this waits for the
        // point "King-3".
        rig.WaitForGalaxy(neighbour);
        Assert.Equal(new[] { "king", neighbour }, _service.RequestsTo("/neighbours").Select(r => r.Field("word") ?? "").ToArray());
    }

    [Fact]
    public void ADesktopClickOnALabelSearchesItAndADragDoesNot()
    {
        var rig = new MainSceneRig(_service.BaseUrl);
        rig.Search("king");
        rig.WaitOutThrottle();

        // A drag that starts on a label moves the view and picks nothing.
        Vector3 before = rig.Camera.Transform.Position;
        // Six must be visible because the drag below starts on index 5.
        rig.StepUntil(() => rig.ShownLabels().Count(w => w != "King") >= 6, "six neighbours' labels to show");
        var shown = rig.ShownLabels().Where(w => w != "King").ToList();
        Vector2 from = rig.LabelOnScreen(shown[5]);
        rig.Step(new RawInput { MousePosition = from, LeftButton = true });
        rig.Step(new RawInput { MousePosition = from + new Vector2(40, 0), LeftButton = true });
        // The button stays down for a frame without movement, so the release that follows comes
        // from a resting pointer.
        rig.Step(new RawInput { MousePosition = from + new Vector2(40, 0), LeftButton = true });
        rig.Step(new RawInput { MousePosition = from + new Vector2(40, 0) });
        // Dragging 40 pixels to the right must carry the camera more than 50 units towards
        // negative x.
        Assert.True(rig.Camera.Transform.Position.X < before.X - 50, "the drag should pan the view");
        Assert.Equal("king", rig.Parts.GalaxyController.word);
        Assert.DoesNotContain("Submitting new word!", rig.Log.Lines);

        // Press and release on one pixel, through the desktop's mouse-to-touch emulation.
        rig.Step();
        // Asked anew, since the pan changed where labels stand and which are shown. The drag
        // submitted nothing, so the throttle is still open for this click.
        string target = rig.ShownLabels().Where(w => w != "King").ElementAt(4);
        Vector2 at = rig.LabelOnScreen(target);
        rig.Step(new RawInput { MousePosition = at, LeftButton = true });
        rig.Step(new RawInput { MousePosition = at });
        Assert.Equal(target, rig.Parts.GalaxyController.word);
        rig.WaitForGalaxy(target);
    }

    [Theory]
    [InlineData(34f)]
    [InlineData(45f)]
    public void A_tilted_galaxys_picking_box_keeps_its_size_and_goes_with_its_label_where_it_is_drawn(float tilt)
    {
        var rig = new MainSceneRig(_service.BaseUrl);
        rig.Search("king");
        // Index 5 is "king-5", to which the canned galaxy gives its highest rank, 0.9995; the
        // check for a "Galaxy" child confirms the element kind.
        string word = Support.CannedReplies.GalaxyLabels("king")[5];
        var galaxy = rig.Point(word);
        Assert.NotNull(galaxy.Find("Galaxy"));
        rig.Parts.Feature<GalaxyFraming>().TogglePause();
        galaxy.Transform.EulerAngles = new Vector3(tilt, tilt, 0);
        var label = galaxy.GetComponentInChildren<TextLabel>()!;
        rig.StepUntil(() => label.OnScreen && label.ScreenOpacity >= 1f, $"the label of the galaxy \"{word}\" to show");
        rig.Step();

        // The box keeps the size the label's text extents give it, and stands over the drawn label: its
        // middle, and points a third of the way to its ends, pick the galaxy.
        var box = label.SceneObject!.Parent!.Find("InvisibleCollider")!.Transform;
        var e = label.Extents;
        // The expected size contains no tilt, so both angles must give the same box: extents of
        // (30, 8, 0) make (350, 130, 150).
        Assert.Equal(new Vector3(50 + 10 * e.X, 50 + 10 * e.Y, e.Z + 150), box.LocalScale);
        var r = label.ScreenRect;
        float h = rig.Scene.ScreenHeight;
        var boxOnScreen = rig.Camera.WorldToScreenPoint(box.Position);
        Assert.Equal(r.Center.X, boxOnScreen.X, 1f);
        // The label's rectangle counts y from the top and the camera from the bottom, hence the
        // flip: on a screen 600 high, 200 becomes 400. One pixel of difference is allowed.
        Assert.Equal(r.Center.Y, h - boxOnScreen.Y, 1f);
        // A sixth of the full width is a third of the way from the middle to an end: a label 120
        // wide is probed at its centre and 20 pixels to either side.
        foreach (var (x, y) in new[] { (r.Center.X, r.Center.Y), (r.Center.X - r.Width / 6, r.Center.Y), (r.Center.X + r.Width / 6, r.Center.Y) })
        {
            var ray = rig.Camera.ScreenPointToRay(new Vector2(x, h - y));
            Assert.True(rig.Scene.Physics.Raycast(ray, out var hit), $"nothing is hit at ({x:0}, {y:0}) on the label {r}");
            // A ray may meet some other point's collider, so the hit is traced to its holder and
            // must lead back to this very label; no holder gives null and fails.
            var holder = Lexicosmos.App.Selection.RaycastFocus.FindLabelHolder(hit.SceneObject);
            Assert.Same(label, holder?.GetComponentInChildren<TextLabel>());
        }
    }

    [Fact]
    public void TappingTheLabelOfTheWordShownSetsTheFieldButStartsNoSearch()
    {
        var rig = new MainSceneRig(_service.BaseUrl);
        // Searched with a capital, so that the controller's word and the centre label's text are
        // the same string.
        rig.Search("King");
        // With the throttle run out, it cannot be the reason why the tap starts no search.
        rig.WaitOutThrottle();
        // Emptied so that "King" can only return to the field through the tap.
        rig.Parts.SearchField.Text = "";

        rig.Tap(rig.LabelOnScreen("King"));
        rig.Step();

        Assert.Equal("King", rig.Parts.SearchField.Text);
        Assert.Contains("Submitting new word!", rig.Log.Lines);
        Assert.Single(_service.RequestsTo("/neighbours"));
    }
}
