/*
 * Checks where overlay labels land on the screen, which of them give way when space is short, and
 * what ScreenReport says about them. A test creates bodies with Label, and panels with Panel where
 * needed, then steps the scene so that placement and fading can settle before it reads the labels'
 * screen values. Visibility is judged through Shown, so a label that has faded below the threshold
 * may overlap others without failing a test. xUnit creates a new instance for each test, so the
 * scene and camera are not shared between tests.
 */
using System.Numerics;
using System.Text.Json;

namespace Lexicosmos.Engine.Tests.Text;

/// <summary>
/// Screen placement of overlay labels, headless: a camera at the origin looking along +z at labels in
/// the plane z = 1000, a 1280 × 720 window, and panels on a canvas.
/// </summary>
public sealed class LabelOverlayTests
{
    const float Dt = 1f / 60f;

    readonly Scene _scene = new();
    readonly Camera _camera;

    public LabelOverlayTests()
    {
        _camera = _scene.CreateObject("Main Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// A lower priority number means a more important label. The label object is a child of the
    /// body it is anchored to, so deactivating the body takes the label away with it.
    /// </summary>
    TextLabel Label(string text, Vector3 at, int priority = 0, float lift = 20f, bool emphasised = false)
    {
        var body = _scene.CreateObject(text, localPosition: at);
        var o = body.CreateChild("Label");
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 200f;
        label.ScreenOverlay = true;
        label.Anchor = body.Transform;
        label.AnchorLift = lift;
        label.Priority = priority;
        label.Emphasised = emphasised;
        return label;
    }

    /// <summary>
    /// The first call creates the canvas and later calls reuse it, so all panels of a test share
    /// one.
    /// </summary>
    SceneObject Panel(string name, Vector2 topLeft, Vector2 size)
    {
        var canvas = _scene.Find("Canvas") ?? _scene.CreateObject("Canvas");
        if (canvas.GetComponent<Canvas>() is null) canvas.AddComponent<Canvas>();
        var p = canvas.CreateChild(name);
        p.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
        p.AddComponent<UIImage>().Color = new Color32(10, 10, 30, 200);
        return p;
    }

    /// <summary>
    /// The default of 30 frames is half a second of scene time, enough for the fades these tests
    /// wait for.
    /// </summary>
    void Frames(int n = 30)
    {
        for (int i = 0; i < n; i++) _scene.Step(Dt);
    }

    /// <summary>
    /// Both conditions are needed: a label can have a place on the screen and still be faded out.
    /// </summary>
    static bool Shown(TextLabel l) => l.OnScreen && l.ScreenOpacity >= LabelOverlay.ShownOpacity;

    static void AssertNoShownPairOverlaps(IReadOnlyList<TextLabel> labels)
    {
        var shown = labels.Where(Shown).ToList();
        // Starting j at i + 1 compares each pair once and no label with itself.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].ScreenRect.Overlaps(shown[j].ScreenRect), $"\"{shown[i].Text}\" overlaps \"{shown[j].Text}\"");
    }

    [Fact]
    public void A_label_stands_above_its_body_and_clear_of_it()
    {
        var label = Label("Ocean", new Vector3(0, 0, 1000), lift: 40f);
        Frames();

        Assert.True(Shown(label));
        var anchor = label.ScreenAnchor;
        // The body lies on the camera's axis, so it projects to the middle of the window: 1280 / 2
        // = 640 and 720 / 2 = 360.
        Assert.Equal(640, anchor.X, 0.5f);
        Assert.Equal(360, anchor.Y, 0.5f);
        Assert.Equal(anchor.X, label.ScreenRect.Center.X, 0.5f);
        // Its lower edge is the lift above the body's centre.
        Assert.Equal(anchor.Y - label.ScreenLift, label.ScreenRect.Bottom, 0.5f);
        // With a lift near zero the equality above would also hold for a label sitting on its
        // body, so the lift itself is checked.
        Assert.True(label.ScreenLift > 10f);
    }

    [Fact]
    public void Of_two_labels_on_one_spot_the_less_important_slides_aside_and_both_stay_whole()
    {
        var first = Label("Waters", new Vector3(0, 0, 1000), priority: 1);
        // Five units apart at a depth of 1000 is almost the same point on the screen, so both
        // labels cannot take the slot above their bodies.
        var second = Label("Boat", new Vector3(5, 0, 1000), priority: 2);
        Frames();

        Assert.True(Shown(first) && Shown(second));
        Assert.False(first.ScreenRect.Overlaps(second.ScreenRect));
        // The first label still has its regular slot, so it was the second that moved.
        Assert.Equal(first.ScreenAnchor.Y - first.ScreenLift, first.ScreenRect.Bottom, 0.5f);
    }

    [Fact]
    public void A_crowd_on_one_spot_keeps_every_shown_pair_apart_and_hides_the_less_important()
    {
        // The two remainders give six distinct positions, so five labels share each one; numbers 0
        // and 6, for example, both stand at (0, 0).
        var crowd = Enumerable.Range(0, 30).Select(i => Label($"Word{i}", new Vector3(i % 3, i % 2, 1000), priority: i)).ToList();
        Frames();

        AssertNoShownPairOverlaps(crowd);
        Assert.True(Shown(crowd[0]) && Shown(crowd[1]));
        int shown = crowd.Count(Shown);
        // At least six shown means that labels do use other slots; at most 29 means that the crowd
        // really was too large and something was hidden.
        Assert.InRange(shown, 6, crowd.Count - 1);
        // The more important half is shown more often than the less important half.
        Assert.True(crowd.Take(15).Count(Shown) > crowd.Skip(15).Count(Shown));
    }

    [Fact]
    public void The_emphasised_label_wins_its_spot_is_larger_and_is_shown_at_once()
    {
        // This label has the better priority, 0 against 5, so the other can win the spot through
        // its emphasis alone.
        var other = Label("Galaxies", new Vector3(0, 0, 1000), priority: 0);
        var searched = Label("Galaxy", new Vector3(2, 0, 1000), priority: 5, emphasised: true);
        // A single frame, because the emphasised label must reach full opacity without a fade.
        _scene.Step(Dt);

        Assert.Equal(1f, searched.ScreenOpacity);
        Assert.True(searched.ScreenFontSize > other.ScreenFontSize);
        Assert.Equal(searched.ScreenAnchor.Y - searched.ScreenLift, searched.ScreenRect.Bottom, 0.5f);
        Frames();
        // The losing label may either move aside or be hidden; both satisfy this.
        Assert.False(other.ScreenRect.Overlaps(searched.ScreenRect) && Shown(other));
    }

    [Fact]
    public void No_label_is_shown_under_a_panel_and_the_searched_one_is_moved_out_whole()
    {
        // The panel covers x from 340 to 940 and y from 0 to 400, so the window's middle at (640,
        // 360), where the first body projects, lies beneath it.
        Panel("SearchField", new Vector2(340, 0), new Vector2(600, 400));
        var under = Label("Salt", new Vector3(0, 0, 1000));
        var searched = Label("Lake", new Vector3(10, 10, 1000), emphasised: true);
        Frames();

        var panel = _scene.Labels.Panels.Single().Rect;
        // An ordinary label may be hidden or moved out. The emphasised one has no such choice: it
        // must be shown, clear of the panel and wholly inside the window.
        Assert.False(Shown(under) && under.ScreenRect.Overlaps(panel));
        Assert.True(Shown(searched));
        Assert.False(searched.ScreenRect.Overlaps(panel));
        Assert.True(searched.ScreenRect.Inside(new ScreenRect(0, 0, 1280, 720)));
    }

    [Fact]
    public void A_label_near_the_window_edge_is_never_cut_off()
    {
        // At the very bottom its slot above the body fits; at the left edge the slot beside the body does.
        var bottom = Label("Edward", new Vector3(0, -575, 1000), lift: 60f);
        var left = Label("Throne", new Vector3(-1100, 0, 1000), lift: 10f);
        Frames();

        var window = new ScreenRect(0, 0, 1280, 720);
        // A hidden label passes as well; what is ruled out is a shown one that reaches over the
        // window's border.
        foreach (var l in new[] { bottom, left })
            Assert.True(!Shown(l) || l.ScreenRect.Inside(window), $"\"{l.Text}\" is cut at {l.ScreenRect}");
    }

    [Fact]
    public void A_label_that_lost_its_slot_fades_out_and_comes_back_when_there_is_room()
    {
        var first = Label("Galaxy", new Vector3(0, 0, 1000), priority: 0);
        // Fifteen labels with the same anchor point are more than the slots around it can take.
        var crowd = Enumerable.Range(1, 14).Select(i => Label($"Crowd{i}", new Vector3(0, 0, 1000), priority: i)).ToList();
        Frames();
        // Picks the least important hidden label, and throws if none was hidden, so the test
        // cannot pass without real crowding.
        var hidden = crowd.Last(l => !Shown(l));
        Assert.True(hidden.ScreenOpacity < LabelOverlay.ShownOpacity);

        // Deactivating the parent body removes the competing label; together with the next
        // statement this leaves the hidden label alone on the spot.
        foreach (var l in crowd.Where(l => l != hidden)) l.SceneObject!.Parent!.SetActive(false);
        first.SceneObject!.Parent!.SetActive(false);
        _scene.Step(Dt);
        // One frame is enough to get a slot back, while full opacity is checked after the fade has
        // had time to run.
        Assert.True(hidden.OnScreen);
        Frames();
        Assert.True(Shown(hidden));
        Assert.Equal(1f, hidden.ScreenOpacity);
    }

    [Fact]
    public void Labels_stay_upright_and_apart_after_a_roll()
    {
        var labels = Enumerable.Range(0, 12).Select(i => Label($"Brook{i}", new Vector3(-300 + 60 * i, 40 * (i % 3), 1000), priority: i)).ToList();
        // A roll of 0.9 radians, about 52 degrees, around the viewing axis turns the row of bodies
        // on the screen, which must not turn the texts.
        _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        Frames();

        AssertNoShownPairOverlaps(labels);
        // Upright: a label's rectangle keeps the width and height of its text, not of a turned box.
        foreach (var l in labels.Where(Shown))
        {
            // UnitSize is the text's extent at font size 1, so multiplying by the font size gives
            // the unrotated width. The box around a turned text would measure differently.
            Assert.Equal(l.ScreenFontSize * l.UnitSize.X, l.ScreenRect.Width, 0.01f);
            Assert.Equal(l.ScreenFontSize * l.UnitSize.Y, l.ScreenRect.Height, 0.01f);
        }
    }

    [Fact]
    public void Labels_behind_the_camera_or_inactive_are_not_shown()
    {
        // Straight behind the camera, this point would project to the middle of the window if the
        // sign of its depth were ignored.
        var behind = Label("Behind", new Vector3(0, 0, -100));
        var off = Label("Off", new Vector3(0, 0, 1000));
        // Here the label's own object is switched off while its body stays active.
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
        Label("Queen", new Vector3(200, 0, 1000), priority: 1);
        Frames();

        using var doc = JsonDocument.Parse(ScreenReport.ToJson(_scene));
        var root = doc.RootElement;
        Assert.Equal(1280, root.GetProperty("width").GetInt32());
        Assert.Equal(720, root.GetProperty("height").GetInt32());
        // Single also shows that the canvas holding the panel is not listed as an entry of its
        // own.
        var ui = root.GetProperty("ui").EnumerateArray().Single();
        Assert.Equal("Rank", ui.GetProperty("name").GetString());
        Assert.Equal(1000, ui.GetProperty("x").GetSingle());
        Assert.Equal(170, ui.GetProperty("h").GetSingle());
        var labels = root.GetProperty("labels").EnumerateArray().ToList();
        // Sorted before comparing, so the test does not depend on the order of the report.
        Assert.Equal(new[] { "King", "Queen" }, labels.Select(l => l.GetProperty("word").GetString()).Order().ToArray());
        var king = labels.Single(l => l.GetProperty("word").GetString() == "King");
        Assert.True(king.GetProperty("searched").GetBoolean());
        Assert.True(king.GetProperty("visible").GetBoolean());
        Assert.Equal(searched.ScreenRect.X, king.GetProperty("x").GetSingle(), 0.1f);
        Assert.Equal(searched.ScreenRect.Width, king.GetProperty("w").GetSingle(), 0.1f);
    }
}
