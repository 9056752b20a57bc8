/*
 * Checks where overlay labels land on screen, which of them are shown and how they fade. Each test
 * builds labels and panels in its own scene through Label and Panel, then steps time so that
 * placement and opacity can settle, and reads the results from the labels and from the scene's
 * Labels. Expected pixels are worked out by hand from UnitsPerPixel, which holds for the plane z =
 * 1000 and scales with depth. In these tests a lower priority number means a more important label,
 * and a highlighted label goes before them all.
 */
using System.Numerics;
using System.Text.Json;

namespace Lexicosmos.Engine.Tests.Text;

/// <summary>
/// Screen placement of overlay labels, headless: a camera at the origin looking along +z (field of view
/// 60) at bodies in the plane z = 1000, each label lifted above its body, a 1280 × 720 window, and panels
/// on a canvas. At that depth one pixel spans 2·1000·tan 30° / 720 = 1.6038 world units.
/// </summary>
public sealed class LabelOverlayTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no labels or panels carry
    /// over from one to the next.
    /// </summary>
    readonly Scene _scene = new();
    readonly Camera _camera;

    public LabelOverlayTests()
    {
        _camera = _scene.CreateObject("Main Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// Divide world units by this to get pixels at z = 1000: a lift of 40 units is 24.9 px.
    /// </summary>
    const float UnitsPerPixel = 1.6037507f;

    /// <summary>
    /// Builds two objects: a body at the given point and a child, raised by the lift, that carries
    /// the text. The body is the anchor and AnchorLift repeats the child's offset, so the two must
    /// stay equal. Tests that switch off a whole word do it through the label's parent, which is
    /// this body.
    /// </summary>
    TextLabel Label(string text, Vector3 at, int priority = 0, float lift = 20f, bool emphasised = false, float fontSize = 200f)
    {
        var body = _scene.CreateObject(text, localPosition: at);
        var o = body.CreateChild("Label", new Vector3(0, lift, 0));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.ScreenOverlay = true;
        label.Anchor = body.Transform;
        label.AnchorLift = lift;
        label.Priority = priority;
        label.Highlight = emphasised ? LabelHighlight.Ring : LabelHighlight.None;
        return label;
    }

    SceneObject Panel(string name, Vector2 topLeft, Vector2 size)
    {
        // Panels share one canvas: the first call creates it and later calls find it by name.
        var canvas = _scene.Find("Canvas") ?? _scene.CreateObject("Canvas");
        if (canvas.GetComponent<Canvas>() is null) canvas.AddComponent<Canvas>();
        var p = canvas.CreateChild(name);
        p.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
        p.AddComponent<UIImage>().Color = new Color32(10, 10, 30, 200);
        return p;
    }

    /// <summary>
    /// The default 30 frames make half a second, within which the tests expect fades to be
    /// complete.
    /// </summary>
    void Frames(int n = 30)
    {
        for (int i = 0; i < n; i++) _scene.Step(Dt);
    }

    /// <summary>
    /// Having a place on screen is not enough: a label that is still faint, below ShownOpacity,
    /// counts as not shown. Overlap checks therefore ignore labels that are fading.
    /// </summary>
    static bool Shown(TextLabel l) => l.OnScreen && l.ScreenOpacity >= LabelOverlay.ShownOpacity;

    static void AssertNoShownPairOverlaps(IReadOnlyList<TextLabel> labels)
    {
        var shown = labels.Where(Shown).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a label with itself.
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].ScreenRect.Overlaps(shown[j].ScreenRect), $"\"{shown[i].Text}\" overlaps \"{shown[j].Text}\"");
        }
    }

    [Fact]
    public void A_label_is_drawn_centred_on_its_lifted_point_at_its_size_through_the_perspective()
    {
        var label = Label("Ocean", new Vector3(0, 0, 1000), lift: 40f);
        Frames();

        Assert.True(Shown(label));
        // 200 points of 0.1 world units: 20 units tall, 12.47 px at this depth, above legibility.
        Assert.Equal(20f / UnitsPerPixel, label.ScreenFontSize, 0.01f);
        // The label is 12.47 px tall, already over the 12 px minimum, so nothing is enlarged.
        Assert.Equal(1f, _scene.Labels.LegibilityScale);
        Assert.Equal(640, label.ScreenRect.Center.X, 0.5f);
        // Window y grows downwards, so the lift is subtracted: 360 − 24.94 = 335.06.
        Assert.Equal(360 - 40 / UnitsPerPixel, label.ScreenRect.Center.Y, 0.5f);
        Assert.Equal(label.ScreenFontSize * label.UnitSize.Y, label.ScreenRect.Height, 0.01f);
    }

    /// <summary>
    /// At depth 1000 the small label would be 11 / 1.6038 = 6.86 px, so the factor is 12 / 6.86 =
    /// 1.75 and the large one grows from 21.2 to 37.1 px. At depth 400 the small one is already
    /// 17.1 px and the factor stays 1.
    /// </summary>
    [Theory]
    // depth of the plane, expected factor: far, the smallest is below 12 px and every label grows; near, none does
    [InlineData(1000f, 12f / (11f / UnitsPerPixel))]
    [InlineData(400f, 1f)]
    public void Sizes_keep_their_ratios_and_only_the_whole_set_grows_to_legibility(float depth, float factor)
    {
        // Font sizes in the ratio of the asteroids' and the galaxies' factors, 1.1 : 3.4.
        var small = Label("Rock", new Vector3(-200, 0, depth), fontSize: 110f, lift: 0f);
        var large = Label("Spiral", new Vector3(200, 0, depth), fontSize: 340f, lift: 0f);
        Frames();

        // Units per pixel grow in proportion to depth: 0.6415 at depth 400.
        float upp = UnitsPerPixel * depth / 1000f;
        Assert.Equal(factor, _scene.Labels.LegibilityScale, 3);
        Assert.Equal(11f / upp * factor, small.ScreenFontSize, 0.02f);
        Assert.Equal(34f / upp * factor, large.ScreenFontSize, 0.05f);
        Assert.Equal(3.4f / 1.1f, large.ScreenFontSize / small.ScreenFontSize, 3);
        // The slack of 0.001 px absorbs float rounding, since the enlarged label sits exactly on
        // the limit.
        Assert.True(small.ScreenFontSize >= 12f - 1e-3f);
    }

    [Fact]
    public void Of_two_labels_on_one_spot_the_less_important_slides_aside_and_one_apart_stays_on_its_own_spot()
    {
        var first = Label("Waters", new Vector3(0, 0, 1000), priority: 1);
        // Five units are about 3 px, so the two texts would cover one another; the third label is
        // about 94 px higher.
        var second = Label("Boat", new Vector3(5, 0, 1000), priority: 2);
        var apart = Label("Harbour", new Vector3(0, 150, 1000), priority: 3);
        Frames();

        Assert.True(Shown(first) && Shown(second) && Shown(apart));
        Assert.False(first.ScreenRect.Overlaps(second.ScreenRect));
        // Exact equality is meant here: a label that keeps its place gets no offset from its spot.
        Assert.Equal(first.ScreenSpot, first.ScreenRect.Center);
        Assert.NotEqual(second.ScreenSpot, second.ScreenRect.Center);
        // Close to the others but clear of them: drawn where its own point is.
        Assert.Equal(apart.ScreenSpot.X, apart.ScreenRect.Center.X, 0.01f);
        Assert.Equal(apart.ScreenSpot.Y, apart.ScreenRect.Center.Y, 0.01f);
    }

    [Fact]
    public void A_crowd_on_one_spot_keeps_every_shown_pair_apart_and_hides_the_less_important()
    {
        // Thirty labels within about 1.2 px of each other compete for the room around one point.
        var crowd = Enumerable.Range(0, 30).Select(i => Label($"Word{i}", new Vector3(i % 3, i % 2, 1000), priority: i)).ToList();
        Frames();

        AssertNoShownPairOverlaps(crowd);
        Assert.True(Shown(crowd[0]) && Shown(crowd[1]));
        int shown = crowd.Count(Shown);
        // At least six must find a place by sliding aside, and at least one must be hidden, or the
        // crowd was too small to test hiding.
        Assert.InRange(shown, 6, crowd.Count - 1);
        // The more important half is shown more often than the less important half.
        Assert.True(crowd.Take(15).Count(Shown) > crowd.Skip(15).Count(Shown));
    }

    [Fact]
    public void The_emphasised_label_wins_its_spot_at_its_own_size_is_shown_at_once_and_others_keep_out_of_its_ring()
    {
        // The other label has the better priority number, 0 against 5, so the searched one can win
        // its spot just through its highlight.
        var other = Label("Galaxies", new Vector3(0, 0, 1000), priority: 0);
        var searched = Label("Galaxy", new Vector3(2, 0, 1000), priority: 5, emphasised: true, lift: 40f);
        var byRing = Label("Nebula", new Vector3(40, -30, 1000), priority: 1, lift: 0f);
        // A single step, so the full opacity checked next cannot be the result of a fade.
        _scene.Step(Dt);

        Assert.Equal(1f, searched.ScreenOpacity);
        Assert.Equal(other.ScreenFontSize, searched.ScreenFontSize, 0.001f);
        Assert.Equal(searched.ScreenSpot, searched.ScreenRect.Center);
        Frames();
        // Either outcome is allowed for the loser: moved clear of the winner, or not shown.
        Assert.False(other.ScreenRect.Overlaps(searched.ScreenRect) && Shown(other));
        // The ring is tested as its enclosing square with 6 px to spare, which is stricter than
        // the circle at the corners. It is centred on the body, not on the lifted text.
        float r = LabelOverlay.RingRadius(searched) + 6f;
        var ring = ScreenRect.Centered(searched.ScreenAnchor, 2 * r, 2 * r);
        foreach (var l in new[] { other, byRing })
            Assert.False(Shown(l) && l.ScreenRect.Overlaps(ring), $"\"{l.Text}\" {l.ScreenRect} lies on the ring {ring}");
    }

    [Fact]
    public void No_label_is_shown_under_a_panel_and_the_searched_one_is_moved_out_whole()
    {
        // The panel covers x 340 to 940 and y 0 to 400, so both labels, close to the window's
        // middle at (640, 360), start beneath it.
        Panel("SearchField", new Vector2(340, 0), new Vector2(600, 400));
        var under = Label("Salt", new Vector3(0, 0, 1000));
        var searched = Label("Lake", new Vector3(10, 10, 1000), emphasised: true);
        Frames();

        var panel = _scene.Labels.Panels.Single().Rect;
        // The ordinary label may be hidden or moved, but the searched one has to stay visible,
        // clear of the panel and wholly inside the window.
        Assert.False(Shown(under) && under.ScreenRect.Overlaps(panel));
        Assert.True(Shown(searched));
        Assert.False(searched.ScreenRect.Overlaps(panel));
        Assert.True(searched.ScreenRect.Inside(new ScreenRect(0, 0, 1280, 720)));
    }

    [Fact]
    public void A_label_at_the_window_edge_stays_on_its_own_spot_as_its_3d_text_would()
    {
        // 575 units down is 358.5 px below the middle, y = 718.5, so the lower half of the text
        // crosses the window's bottom edge at 720. The label must not be pushed back inside.
        var bottom = Label("Edward", new Vector3(0, -575, 1000), lift: 0f);
        Frames();

        Assert.True(Shown(bottom));
        Assert.Equal(bottom.ScreenSpot, bottom.ScreenRect.Center);
        Assert.True(bottom.ScreenRect.Bottom > 720 - 2);
    }

    [Fact]
    public void A_label_that_lost_its_slot_fades_out_and_comes_back_when_there_is_room()
    {
        var first = Label("Galaxy", new Vector3(0, 0, 1000), priority: 0);
        // Fourteen more labels on exactly the same point, enough that some find no free place.
        var crowd = Enumerable.Range(1, 14).Select(i => Label($"Crowd{i}", new Vector3(0, 0, 1000), priority: i)).ToList();
        Frames();
        // Picks the least important hidden label; Last throws if the whole crowd is shown, which
        // also fails the test.
        var hidden = crowd.Last(l => !Shown(l));
        Assert.True(hidden.ScreenOpacity < LabelOverlay.ShownOpacity);

        // Switching off the bodies frees the room around the point for the hidden label alone.
        foreach (var l in crowd.Where(l => l != hidden)) l.SceneObject!.Parent!.SetActive(false);
        first.SceneObject!.Parent!.SetActive(false);
        _scene.Step(Dt);
        // After one frame the label has its place again; full opacity is checked after the further
        // frames that the fade needs.
        Assert.True(hidden.OnScreen);
        Frames();
        Assert.True(Shown(hidden));
        Assert.Equal(1f, hidden.ScreenOpacity);
    }

    [Fact]
    public void Labels_stay_upright_and_apart_after_a_roll()
    {
        // Twelve labels from x = −300 to 360 in steps of 60, on three rows 40 units apart.
        var labels = Enumerable.Range(0, 12).Select(i => Label($"Brook{i}", new Vector3(-300 + 60 * i, 40 * (i % 3), 1000), priority: i)).ToList();
        // Rolls the camera about its viewing axis by 0.9 radians, about 52 degrees, so the bodies
        // turn on screen while the texts must not.
        _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        Frames();

        AssertNoShownPairOverlaps(labels);
        // Upright: a label's rectangle keeps the width and height of its text, not of a turned box.
        foreach (var l in labels.Where(Shown))
        {
            Assert.Equal(l.ScreenFontSize * l.UnitSize.X, l.ScreenRect.Width, 0.01f);
            Assert.Equal(l.ScreenFontSize * l.UnitSize.Y, l.ScreenRect.Height, 0.01f);
        }
    }

    [Fact]
    public void Labels_behind_the_camera_or_inactive_are_not_shown()
    {
        // The camera looks along +z, so a negative z lies behind it.
        var behind = Label("Behind", new Vector3(0, 0, -100));
        var off = Label("Off", new Vector3(0, 0, 1000));
        // Here the label's own object is switched off, not its body.
        off.SceneObject!.SetActive(false);
        Frames();
        Assert.False(Shown(behind));
        Assert.False(Shown(off));
    }

    [Fact]
    public void The_report_lists_panels_and_labels_in_window_pixels()
    {
        Panel("Rank", new Vector2(1000, 20), new Vector2(250, 170));
        var searched = Label("King", new Vector3(0, 0, 1000), emphasised: true);
        searched.Kind = "Galaxy";
        Label("Queen", new Vector3(200, 0, 1000), priority: 1).Kind = "Star";
        // Three different non-zero coordinates, so a swapped or missing axis in the report would
        // show up.
        _camera.Transform.Position = new Vector3(3, -4, 5);
        Frames();

        using var doc = JsonDocument.Parse(ScreenReport.ToJson(_scene));
        var root = doc.RootElement;
        Assert.Equal(1280, root.GetProperty("width").GetInt32());
        Assert.Equal(720, root.GetProperty("height").GetInt32());
        // Single also checks that the one panel is listed once and that nothing else counts as UI.
        var ui = root.GetProperty("ui").EnumerateArray().Single();
        Assert.Equal("Rank", ui.GetProperty("name").GetString());
        Assert.Equal(1000, ui.GetProperty("x").GetSingle());
        Assert.Equal(170, ui.GetProperty("h").GetSingle());
        var labels = root.GetProperty("labels").EnumerateArray().ToList();
        // Sorted first, so the test does not depend on the order in which the report lists labels.
        Assert.Equal(new[] { "King", "Queen" }, labels.Select(l => l.GetProperty("word").GetString()).Order().ToArray());
        var king = labels.Single(l => l.GetProperty("word").GetString() == "King");
        Assert.True(king.GetProperty("searched").GetBoolean());
        Assert.True(king.GetProperty("visible").GetBoolean());
        // Compared with the label's own rectangle instead of fixed numbers, so the test checks the
        // report and not the placement.
        Assert.Equal(searched.ScreenRect.X, king.GetProperty("x").GetSingle(), 0.1f);
        Assert.Equal(searched.ScreenRect.Width, king.GetProperty("w").GetSingle(), 0.1f);
        Assert.Equal("Galaxy", king.GetProperty("kind").GetString());
        Assert.Equal(searched.ScreenFontSize, king.GetProperty("fontSize").GetSingle(), 0.01f);
        Assert.Equal("Star", labels.Single(l => l.GetProperty("word").GetString() == "Queen").GetProperty("kind").GetString());
        var camera = root.GetProperty("camera");
        Assert.Equal((3f, -4f, 5f), (camera.GetProperty("x").GetSingle(), camera.GetProperty("y").GetSingle(), camera.GetProperty("z").GetSingle()));
    }
}
