/*
 * Builds small scenes in memory and checks which screen rectangles the UI system lists as panels,
 * without drawing a frame. A test creates a canvas, places widgets through UIRect and then has the
 * UI system fill a list the test owns, so the order in which panels are appended matters.
 * VisiblePanels is checked for drawn top-level widgets, the immediate GUI's rectangles and the
 * header band; ScreenPanels for the narrowing that a PanelSource brings. The last test stands
 * apart and checks only the canvas's scale arithmetic.
 */
using System.Numerics;

namespace Lexicosmos.Engine.Tests.UI;

/// <summary>The panels the UI system reports as covering the screen.</summary>
public sealed class VisiblePanelsTests
{
    [Fact]
    public void Top_level_widgets_that_draw_are_panels_covering_their_drawn_parts()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var rank = canvas.CreateChild("Rank");
        // With the first two vectors zero, the third comes back as the rectangle's corner and the
        // fourth as its size, as the assertion on panels[0] shows.
        rank.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(200, 100));
        rank.AddComponent<UIImage>().Color = new Color32(0, 0, 0, 200);

        // An empty holder whose only drawn child sticks out: the child's rectangle counts.
        var holder = canvas.CreateChild("Breadcrumbs");
        holder.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 600), new Vector2(10, 10));
        var crumb = holder.CreateChild("Crumb");
        // Placed relative to its holder: (0, 0) here lands at (0, 600) on screen, and the 300 by
        // 30 size replaces the holder's own 10 by 10 in the expected panel.
        crumb.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(300, 30));
        crumb.AddComponent<UIText>().Text = "king › queen";

        var faded = canvas.CreateChild("ErrorBanner");
        faded.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 300), new Vector2(500, 40));
        // The alpha of 0 keeps this one out of the list: an image that is fully transparent does
        // not count as drawn.
        faded.AddComponent<UIImage>().Color = new Color32(120, 20, 30, 0);

        var hidden = canvas.CreateChild("Help");
        hidden.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 500));
        hidden.AddComponent<UIImage>();
        // An inactive object is left out however large it is; this one would otherwise cover Rank.
        hidden.SetActive(false);

        var panels = new List<UiPanel>();
        scene.UI.VisiblePanels(panels);

        Assert.Equal(new[] { "Rank", "Breadcrumbs" }, panels.Select(p => p.Name).ToArray());
        Assert.Equal(new ScreenRect(100, 50, 200, 100), panels[0].Rect);
        Assert.Equal(new ScreenRect(0, 600, 300, 30), panels[1].Rect);
    }

    [Fact]
    public void An_open_dropdown_list_and_the_immediate_gui_controls_count_as_covered()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var language = canvas.CreateChild("Language");
        language.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 40));
        var dd = language.AddComponent<Dropdown>();
        dd.AddOptions([new DropdownOption("English", null), new DropdownOption("Deutsch", null)]);
        // Only an open list adds its rows to the panel. The widget has no image of its own, so the
        // dropdown alone makes it count.
        dd.IsOpen = true;
        scene.UI.SetGuiRects([new ScreenRect(50, 500, 300, 30)]);

        var panels = new List<UiPanel>();
        scene.UI.VisiblePanels(panels);

        // The list extends the widget downwards: its own height of 40 plus one ItemHeight for each
        // of the two options. Widgets come before the GUI rectangles, hence index 0.
        Assert.Equal(new ScreenRect(10, 10, 100, 40 + 2 * dd.ItemHeight), panels[0].Rect);
        Assert.Equal(new UiPanel(UISystem.GuiPanelName, new ScreenRect(50, 500, 300, 30)), panels[1]);
    }

    [Fact]
    public void The_header_band_the_ui_keeps_is_a_panel_across_the_window()
    {
        var scene = new Scene { ScreenWidth = 800, ScreenHeight = 600 };
        var panels = new List<UiPanel>();
        scene.UI.VisiblePanels(panels);
        Assert.Empty(panels);

        // The band exists only once SceneTop is above zero; it starts at the top left corner and
        // takes its width from ScreenWidth.
        scene.UI.SceneTop = 103.5f;
        scene.UI.VisiblePanels(panels);
        Assert.Equal(new UiPanel(UISystem.HeaderPanelName, new ScreenRect(0, 0, 800, 103.5f)), Assert.Single(panels));
    }

    /// <summary>
    /// Hands its objects over as a set, so the order they are named in is lost and the panel order
    /// has to come from the UI system.
    /// </summary>
    sealed class NamedPanels(params SceneObject[] widgets) : IPanelSource
    {
        public void AddPanels(UISystem ui, List<UiPanel> into) => ui.AddPanelsOf(widgets.ToHashSet(), into);
    }

    [Fact]
    public void With_a_panel_source_only_the_widgets_it_names_keep_labels_out_in_drawing_order_with_the_gui_and_header()
    {
        var scene = new Scene { ScreenWidth = 1280, ScreenHeight = 720 };
        // Makes an opaque 50 by 50 widget at height 200; the x values used below keep the widgets
        // from overlapping.
        SceneObject Widget(SceneObject parent, string name, float x)
        {
            var o = parent.CreateChild(name);
            o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 200), new Vector2(50, 50));
            o.AddComponent<UIImage>().Color = new Color32(0, 0, 0, 255);
            return o;
        }
        // Drawn second, though created first.
        var overlay = scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 10;
        Widget(overlay, "Card", 300);
        Widget(overlay, "Close", 360);
        var main = scene.CreateObject("Main");
        main.AddComponent<Canvas>();
        var rank = Widget(main, "Rank", 0);
        Widget(main, "Stray", 100);
        var hidden = Widget(main, "Hidden", 200);
        hidden.SetActive(false);
        scene.UI.SetGuiRects([new ScreenRect(50, 500, 300, 30)]);
        scene.UI.SceneTop = 40;

        // Naming a canvas object brings in its children, so overlay yields Card and Close as
        // separate panels. Hidden is named but inactive, and Stray is drawn but not named, so
        // neither appears.
        scene.UI.PanelSource = new NamedPanels(rank, hidden, overlay);
        var panels = new List<UiPanel>();
        scene.UI.ScreenPanels(panels);

        Assert.Equal(new[] { "Rank", "Card", "Close", UISystem.GuiPanelName, UISystem.HeaderPanelName }, panels.Select(p => p.Name).ToArray());
        Assert.Equal(new ScreenRect(300, 200, 50, 50), panels[1].Rect);
        // Without a source every drawn widget counts, as the visible panels list them.
        scene.UI.PanelSource = null;
        var visible = new List<UiPanel>();
        scene.UI.VisiblePanels(visible);
        // The list still holds the five panels of the earlier call; equality with the fresh list
        // shows that ScreenPanels clears what it is given.
        scene.UI.ScreenPanels(panels);
        Assert.Equal(visible, panels);
        Assert.Contains(panels, p => p.Name == "Stray");
    }

    // Window size → the canvas's scale: the height sets it, a reference width keeps a narrow window's
    // canvas at least that wide, and it never goes below a half.
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(800, 600, 960f, 0.8333333f)]
    [InlineData(800, 1100, 960f, 0.8333333f)]
    [InlineData(800, 1100, 0f, 1.5277778f)]
    [InlineData(1920, 1080, 960f, 1.5f)]
    [InlineData(200, 100, 960f, 0.5f)]
    public void The_canvas_scales_with_the_height_unless_the_window_is_too_narrow_for_it(int w, int h, float referenceWidth, float expected)
    {
        var canvas = new Scene().CreateObject("Canvas").AddComponent<Canvas>();
        // The scale is the smaller of height / 720 and width / reference width, but at least 0.5;
        // a reference width of 0 lifts the width limit. For 800 by 1100 with 960, 1100 / 720 =
        // 1.528 and 800 / 960 = 0.833, so 0.833 wins; for 200 by 100 both fall below a half, so
        // 0.5 is used.
        canvas.ReferenceWidth = referenceWidth;
        Assert.Equal(expected, canvas.ScaleFactor(w, h), 4);
    }
}
