/*
 * Checks the geometry and colours of the main screen's panels after real layout passes. At builds
 * a started screen at a given window size, and each test opens what it needs, runs a frame and
 * reads rectangles back from the UI system. Rectangles are in window pixels with Y growing
 * downwards, while font sizes are in canvas units, so text is multiplied by the canvas scale
 * before it is compared with MinTextPixels. Texts gathers those font sizes for the tests that
 * check legibility.
 */
using Lexicosmos.App.Help;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Scenes;

/// <summary>The main screen's panels at the window sizes the app allows: they fit, they read, they hide what is under them.</summary>
public sealed class LayoutTests : WordServiceTestBase
{
    /// <summary>Smallest text the window draws, in pixels (below it the letters blur: "Home" reads "Heme").</summary>
    const float MinTextPixels = 12f;

    /// <summary>
    /// The size is set after the screen has started, so the Step is what lays the panels out again;
    /// without it the rectangles would still belong to the earlier size.
    /// </summary>
    MainSceneFixture At(int width, int height)
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.Scene.ScreenWidth = width;
        f.Scene.ScreenHeight = height;
        f.Step();
        return f;
    }

    /// <summary>
    /// Lists the object name and unscaled font size of the texts, buttons, input fields and
    /// dropdowns under a root. Inactive ones are included, so a panel that is closed at the moment
    /// is still checked.
    /// </summary>
    static IEnumerable<(string Name, float Size)> Texts(SceneObject root) =>
        root.GetComponentsInChildren<UIText>(includeInactive: true).Select(t => (t.SceneObject.Name, t.FontSize))
            .Concat(root.GetComponentsInChildren<Button>(includeInactive: true).Select(b => (b.SceneObject.Name, b.FontSize)))
            .Concat(root.GetComponentsInChildren<InputField>(includeInactive: true).Select(i => (i.SceneObject.Name, i.FontSize)))
            .Concat(root.GetComponentsInChildren<Dropdown>(includeInactive: true).Select(d => (d.SceneObject.Name, d.FontSize)));

    // The smallest window, a wide one, a tall narrow one and a large one: the widgets never overlap, the
    // galaxy's band starts below the top row, and no text of any panel comes out under 12 pixels.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1100, 600)]
    [InlineData(800, 1100)]
    [InlineData(1920, 1080)]
    public void Every_panel_fits_and_reads_at_the_window_sizes_allowed(int width, int height)
    {
        var f = At(width, height);
        // The search brings up the Rank panel, which is expected among the visible widgets below.
        f.Search("ocean");
        // The analogy explorer floats over the middle: it must clear the side panels too.
        f.Parts.Canvas.Find(Lexicosmos.App.Analogy.AnalogyExplorerPanel.PanelName)!.SetActive(true);
        f.Step();

        var panels = new List<UiPanel>();
        f.Scene.UI.VisiblePanels(panels);
        // The header panel is taken out because it is not held to the no-overlap rule that the
        // widgets are.
        var widgets = panels.Where(p => p.Name != UISystem.HeaderPanelName).ToList();
        // These three checks make sure the panels that matter are really visible, since a missing
        // one could not overlap anything.
        Assert.Contains(widgets, p => p.Name == "SearchField");
        Assert.Contains(widgets, p => p.Name == "Rank");
        Assert.Contains(widgets, p => p.Name == Lexicosmos.App.Analogy.AnalogyExplorerPanel.PanelName);
        var screen = new ScreenRect(0, 0, width, height);
        foreach (var p in widgets) Assert.True(p.Rect.Inside(screen), $"{p.Name} {p.Rect} leaves the window");
        // The inner loop starts at i + 1, so each pair is tested once and no widget is compared
        // with itself.
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(widgets[i].Rect.Overlaps(widgets[j].Rect), $"{widgets[i].Name} {widgets[i].Rect} overlaps {widgets[j].Name} {widgets[j].Rect}");
        }

        // The upper edge of the band left to the galaxy. The top-row widgets must end strictly
        // above it, and it must stay within the top quarter of the window: below 150 pixels at a
        // height of 600, for instance.
        float top = f.Scene.UI.SceneTop;
        foreach (string name in new[] { "SearchField", Lexicosmos.App.Journey.JourneyFeature.JourneyBarName, Lexicosmos.App.Analogy.AnalogyExplorerPanel.LaunchName, Lexicosmos.App.Widgets.LanguageFeature.LanguageName })
        {
            var r = f.Scene.UI.RectOf(f.Parts.Canvas.Find(name)!);
            Assert.True(r.Y + r.Height < top, $"{name} reaches below the galaxy's band ({r.Y + r.Height} ≥ {top})");
        }
        Assert.True(top < height / 4f, $"The header band takes {top} of {height} pixels");

        // One scale, read from the search field, is used for the main canvas and the notices
        // canvas alike. A font size of 16 at scale 0.75 comes to exactly 12 pixels and passes; 15
        // comes to 11.25 and fails.
        float scale = f.Scene.UI.ScaleOf(f.Parts.SearchField.SceneObject);
        foreach (var canvas in new[] { f.Parts.Canvas, f.Scene.Find(MainHud.NoticesName)! })
        {
            // Entries with a font size of zero are skipped, as they would come out at 0 pixels
            // whatever the scale.
            foreach (var (name, size) in Texts(canvas).Where(t => t.Size > 0))
                Assert.True(size * scale >= MinTextPixels, $"{name}: {size} × {scale:0.###} = {size * scale:0.#} px");
        }
    }

    [Fact]
    public void A_notice_sits_above_the_home_and_pause_buttons_on_its_own_canvas_over_every_panel()
    {
        var f = At(800, 600);
        f.Search("ocean");
        // Two long file names in one message make the banner cope with far more text than a short
        // notice, in the smallest window tested.
        f.Parts.Banner.ShowMessage("Saved to /home/someone/Pictures/Lexicosmos/ocean-20261224-081500Z.png and ocean-20261224-081500Z.csv", isNotice: true);
        f.Step();

        var banner = f.Scene.UI.RectOf(f.Parts.ErrorBanner);
        var buttons = f.Scene.UI.RectOf(f.Parts.Canvas.Find(Lexicosmos.App.Navigation.FramingFeature.ViewButtonsName)!);
        // The buttons have to be showing, or keeping clear of them would prove nothing.
        Assert.True(f.Parts.Canvas.Find(Lexicosmos.App.Navigation.FramingFeature.ViewButtonsName)!.ActiveInHierarchy);
        Assert.False(banner.Overlaps(buttons), $"The notice {banner} overlaps the Home and Pause buttons {buttons}");
        Assert.True(banner.Inside(new ScreenRect(0, 0, 800, 600)));
        var notices = f.Parts.ErrorBanner.Parent!.GetComponent<Canvas>()!;
        // A higher SortOrder puts the whole notices canvas over the main one, so the order of
        // children within the main canvas cannot cover a notice.
        Assert.True(notices.SortOrder > f.Parts.Canvas.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal(255, f.Parts.ErrorBanner.GetComponent<UIImage>()!.Color.A);
    }

    [Fact]
    public void Panels_over_the_galaxy_are_opaque_so_nothing_under_them_shows_through()
    {
        var f = At(1280, 720);
        // Full-window backdrops dim what is behind the first-run card and the controls on purpose; pictures
        // (the loading circle) have their own shape.
        bool Backdrop(SceneObject o) => o.GetComponent<UIRect>() is { AnchorMin.X: 0, AnchorMin.Y: 0, AnchorMax.X: 1, AnchorMax.Y: 1 };
        // Collects the names that were really checked, so the assertions after the loop can show
        // that the important panels were not skipped.
        var seen = new List<string>();
        foreach (var image in f.Parts.Canvas.GetComponentsInChildren<UIImage>(includeInactive: true))
        {
            // Pictures, fully transparent images and backdrops are passed over. What remains must
            // have alpha 255, so any value from 1 to 254 fails.
            if (image.Image != null || image.Color.A == 0 || Backdrop(image.SceneObject)) continue;
            seen.Add(image.SceneObject.Name);
            Assert.True(image.Color.A == 255, $"{image.SceneObject.Name} is see-through (alpha {image.Color.A})");
        }
        Assert.Contains("Rank", seen);
        Assert.Contains("NotAvailable", seen);
        Assert.Contains(Lexicosmos.App.Analogy.AnalogyExplorerPanel.PanelName, seen);
        Assert.Contains(Lexicosmos.App.Journey.JourneyFeature.RecentName, seen);
        // The dropdown and the search field carry their own BackgroundColor, which the loop over
        // UIImage does not read.
        var language = f.Parts.Canvas.Find(Lexicosmos.App.Widgets.LanguageFeature.LanguageName)!.GetComponent<Dropdown>()!;
        Assert.Equal(255, language.BackgroundColor.A);
        Assert.Equal(255, f.Parts.SearchField.BackgroundColor.A);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void The_controls_card_fits_the_window_with_rows_that_never_run_into_each_other(int width, int height)
    {
        var f = At(width, height);
        f.Parts.Feature<HelpOverlay>().Open();
        f.Step();

        // The card is found by its path from the scene's root, not under the main canvas, so
        // renaming an object along that path breaks this lookup.
        var card = f.Scene.Find(Lexicosmos.App.Help.HelpFeature.HelpName + "/Backdrop/Card")!;
        Assert.True(f.Scene.UI.RectOf(card).Inside(new ScreenRect(0, 0, width, height)));
        float scale = f.Scene.UI.ScaleOf(card);
        foreach (var (name, size) in Texts(card)) Assert.True(size * scale >= MinTextPixels, $"{name}: {size * scale:0.#} px");
        // Each row is at least as tall as the lines its text wraps into with the window's own measure.
        var rows = Enumerable.Range(0, Lexicosmos.App.Help.Controls.Table.Count).Select(i => card.Find($"To {i}")!.GetComponent<UIRect>()!).ToList();
        // Each row's bottom edge is its position plus its height and may reach the next row's top,
        // with 0.01 allowed for rounding. The loop stops one short because the last row has no
        // successor.
        for (int i = 0; i + 1 < rows.Count; i++)
            Assert.True(rows[i].AnchoredPosition.Y + rows[i].SizeDelta.Y <= rows[i + 1].AnchoredPosition.Y + 0.01f, $"Row {i} runs into row {i + 1}");
        var measure = new EstimatedTextMeasurer();
        foreach (var row in rows)
        {
            var text = row.SceneObject.GetComponent<UIText>()!;
            // The unwrapped width divided by the row width, rounded up, estimates the line count.
            // A text 450 wide in a row 200 wide gives 2.25, so 3 lines, and at font size 14 the
            // row must be at least 42 high.
            int lines = (int)MathF.Ceiling(measure.Measure(text.Text, text.FontSize, FontStyle.Normal).X / row.SizeDelta.X);
            Assert.True(row.SizeDelta.Y >= lines * text.FontSize, $"\"{text.Text}\" needs {lines} lines in {row.SizeDelta.Y} px");
        }
    }
}
