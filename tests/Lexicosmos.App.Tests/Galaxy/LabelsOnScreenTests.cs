using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>
/// The word labels of a searched galaxy on the real main scene, seen from where the search leaves the
/// camera (centred on the word, at its parked z of −600, field of view 60): their pixel sizes, their
/// places, the searched word's look, and the picking boxes.
/// </summary>
public sealed class LabelsOnScreenTests : IAsyncLifetime
{
    ScriptedWordService _service = null!;

    public async Task InitializeAsync() => _service = await ScriptedWordService.StartAsync();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    static readonly Dictionary<string, float> KindFactor = new()
    {
        ["Asteroids"] = 1.1f,
        ["Planet"] = 1.3f,
        ["PlanetWithRing"] = 1.5f,
        ["Star"] = 1.7f,
        ["Galaxy"] = 3.4f,
    };

    MainSceneRig Searched(int width, int height, float fieldOfView = 60f)
    {
        var rig = new MainSceneRig(_service.BaseUrl);
        rig.Scene.ScreenWidth = width;
        rig.Scene.ScreenHeight = height;
        rig.StepUntil(() => rig.Scene.Find("Splash") is null, "the splash to go");
        rig.Camera.FieldOfView = fieldOfView;
        rig.Search("king");
        rig.Parts.Feature<GalaxyFraming>().TogglePause();
        for (int i = 0; i < 20; i++) rig.Step();
        return rig;
    }

    static IEnumerable<TextLabel> Labels(MainSceneRig rig) =>
        rig.Parts.DataPlotter.AllPoints.Select(p => p.GetComponentInChildren<TextLabel>()!);

    /// <summary>The template's font size times the kind's factor and the field-of-view factor, in world units, over one pixel's span at the label's depth.</summary>
    static float PartPixelSize(MainSceneRig rig, TextLabel label)
    {
        float fov = rig.Camera.FieldOfView;
        float worldHeight = ElementTemplates.TemplateLabelFontSize * MainScene.FontScale * KindFactor[label.Kind!] * (fov * 0.5f / 60f + 0.5f)
                            * TextLabel.WorldUnitsPerPoint * ElementTemplates.LabelObjectScale;
        float depth = rig.Camera.WorldToScreenPoint(label.Transform.Position).Z;
        return worldHeight / rig.Camera.WorldUnitsPerPixel(depth);
    }

    [Theory]
    // window, field of view, the legibility factor expected (1: the sizes are the perspective's own)
    [InlineData(1280, 720, 60f, false)]
    [InlineData(1920, 1080, 60f, false)]
    [InlineData(800, 600, 60f, true)]
    [InlineData(1280, 720, 30f, false)]
    [InlineData(1280, 720, 120f, true)]
    public void Each_label_has_its_kinds_size_through_the_perspective_and_only_the_whole_set_grows(int width, int height, float fov, bool scaledUp)
    {
        var rig = Searched(width, height, fov);
        Assert.Equal(-600f, rig.Camera.Transform.Position.Z);
        var overlay = rig.Scene.Labels;
        var labels = Labels(rig).ToList();
        Assert.Equal(KindFactor.Keys.Order(), labels.Select(l => l.Kind!).Distinct().Order());

        float scale = overlay.LegibilityScale;
        if (!scaledUp) Assert.Equal(1f, scale);
        else Assert.True(scale > 1f, "the smallest label is below legibility, so the set should grow");
        foreach (var label in labels)
            Assert.Equal(PartPixelSize(rig, label) * scale, label.ScreenFontSize, PartPixelSize(rig, label) * scale * 0.002f);
        // One factor for all: the kinds keep their ratios, asteroids to galaxies 1.1 : 3.4.
        var asteroids = labels.First(l => l.Kind == "Asteroids");
        var galaxy = labels.First(l => l.Kind == "Galaxy");
        Assert.Equal(3.4f / 1.1f, galaxy.ScreenFontSize / asteroids.ScreenFontSize, 0.01f);
        var inView = labels.Where(l => new ScreenRect(0, 0, width, height).Contains(l.ScreenSpot)).ToList();
        Assert.True(inView.Min(l => l.ScreenFontSize) >= overlay.MinLegiblePixelSize - 0.01f);
        if (scaledUp) Assert.Equal(overlay.MinLegiblePixelSize, inView.Min(l => l.ScreenFontSize), 0.01f);
    }

    [Fact]
    public void A_label_is_drawn_on_its_lifted_point_unless_a_more_important_label_or_a_panel_is_there()
    {
        var rig = Searched(1280, 720);
        var labels = Labels(rig).ToList();
        var shown = labels.Where(l => l.OnScreen && l.ScreenOpacity >= LabelOverlay.ShownOpacity).ToList();
        Assert.True(shown.Count >= 5);
        var panels = rig.Scene.Labels.Panels;
        foreach (var l in shown)
        {
            // Its own point: where its behaviour lifted it (40 world units, 200 under a galaxy body), turned with the element.
            var s = rig.Camera.WorldToScreenPoint(l.Transform.Position);
            var spot = new Vector2(s.X, 720 - s.Y);
            Assert.True(Vector2.Distance(spot, l.ScreenSpot) < 1f, $"{l.Text}: its own point is {l.ScreenSpot}, its lift puts it at {spot}");
            bool atSpot = Vector2.Distance(l.ScreenRect.Center, l.ScreenSpot) < 0.01f;
            if (atSpot) continue;
            // Slid: at its own spot it would have lain on a more important label, the searched word's ring or a panel.
            var own = ScreenRect.Centered(l.ScreenSpot, l.ScreenRect.Width, l.ScreenRect.Height);
            bool blocked = shown.Any(o => o != l && Before(o, l) && own.Overlaps(o.ScreenRect.Inflate(4f)))
                           || panels.Any(p => own.Overlaps(p.Rect.Inflate(8f)))
                           || labels.Any(o => o.Highlighted && own.Overlaps(RingRect(o)));
            Assert.True(blocked, $"{l.Text} slid from {own} to {l.ScreenRect} with nothing in its way");
        }
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].ScreenRect.Overlaps(shown[j].ScreenRect), $"{shown[i].Text} overlaps {shown[j].Text}");
        }
        foreach (var l in shown)
        {
            foreach (var p in panels)
                Assert.False(l.ScreenRect.Overlaps(p.Rect), $"{l.Text} {l.ScreenRect} lies under {p.Name} {p.Rect}");
        }
    }

    static bool Before(TextLabel a, TextLabel b) =>
        a.Highlighted != b.Highlighted ? a.Highlighted : a.Priority != b.Priority ? a.Priority < b.Priority : a.ScreenDepth < b.ScreenDepth;

    static ScreenRect RingRect(TextLabel searched)
    {
        float r = LabelOverlay.RingRadius(searched) + LabelOverlay.RingClearance;
        return ScreenRect.Centered(searched.ScreenAnchor, 2 * r, 2 * r);
    }

    [Fact]
    public void The_searched_word_is_bold_yellow_at_its_kinds_size_and_no_other_label_lies_on_its_ring()
    {
        var rig = Searched(1280, 720);
        var searched = rig.Point("King").GetComponentInChildren<TextLabel>()!;
        Assert.True(searched.Highlighted);
        Assert.Equal(FontStyle.Bold, searched.Style);
        Assert.Equal(new Color32(255, 255, 0, 255), searched.Color);
        Assert.Equal(PartPixelSize(rig, searched), searched.ScreenFontSize, 0.05f);
        Assert.Equal(searched.ScreenSpot, searched.ScreenRect.Center);
        var ring = RingRect(searched);
        foreach (var l in Labels(rig).Where(l => !l.Highlighted && l.OnScreen))
            Assert.False(l.ScreenRect.Overlaps(ring), $"{l.Text} lies on the searched word's ring");
    }
}
