/*
 * Builds the parts of the journey interface and wires them to one SearchHistory. That component
 * listens to the galaxy controller, records the searches that drew a galaxy and raises Changed, on
 * which the breadcrumb strip rebuilds itself. A click on a crumb goes back through the same
 * history, which searches the word again. The welcome view's recent words and hint are built here
 * too and handed to WelcomeExtras.
 */
using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Journey;

/// <summary>The journey of searches: history keys, breadcrumb strip, the welcome view's recent words and hint.</summary>
public static class JourneyFeature
{
    public const string JourneyBarName = "Journey";
    public const string RecentName = "Recent";
    public const string WelcomeHintName = "Welcome Hint";

    /// <summary>The journey of searches: history keys, the breadcrumb strip, the welcome view's recent words and hint.</summary>
    public static void Attach(MainSceneParts parts)
    {
        var history = parts.Main.AddComponent<SearchHistory>();
        history.controller = parts.GalaxyController;

        // Right under the search field (which ends 66 px from the top).
        var strip = UiBuild.Child(parts.Canvas, JourneyBarName, new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(640, 30));
        strip.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0);
        // JourneyBar lays out its crumbs from its own width and height fields, whose defaults
        // equal the strip's 640 × 30. Resizing the strip means setting those fields too, or the
        // crumbs keep the old bounds.
        var bar = strip.AddComponent<JourneyBar>();
        // JourneyBar.Start returns without subscribing when history is null, so this has to be set
        // before it runs.
        bar.history = history;
        bar.strip = strip;

        var recent = UiBuild.Child(parts.Canvas, RecentName, Vector2.Zero, new Vector2(18, 134), new Vector2(220, 410));
        UiBuild.Panel(recent, new Color32(10, 16, 38, 255), 14f).RaycastTarget = false;
        UiBuild.Text(recent, "Title", WelcomeExtras.RecentTitle, new Vector2(12, 8), new Vector2(196, 28), 17f, new Color32(150, 190, 255, 255), FontStyle.Bold);
        // The list ends at 40 + 360 = 400, inside the panel's 410; a change to either height needs
        // the other checked.
        var list = UiBuild.Child(recent, "Words", Vector2.Zero, new Vector2(12, 40), new Vector2(196, 360));
        recent.SetActive(false);

        var hint = UiBuild.Text(parts.Canvas, WelcomeHintName, WelcomeExtras.HintText, Vector2.Zero, new Vector2(600, 28), 17f,
            UiBuild.SoftText, alignment: TextAnchor.MiddleCenter).SceneObject;
        // Replaces the top-left placement given above with one at the bottom centre, keeping the
        // hint 12 px above the canvas's lower edge.
        hint.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(600, 28));

        var extras = parts.Canvas.AddComponent<WelcomeExtras>();
        extras.controller = parts.GalaxyController;
        extras.history = history;
        extras.recentPanel = recent;
        extras.recentList = list;
        extras.hint = hint;
        extras.banner = parts.Banner;

        parts.Add(history);
        parts.Add(bar);
        parts.Panels.Register(new Panel { Key = bar, Title = "breadcrumb strip", Rect = PanelRegistry.RectOf(strip), Column = PanelColumn.Centre, InHeader = true });
        parts.Panels.Register(new Panel { Key = recent, Title = "recent words", Widget = () => recent });
        parts.Panels.Register(new Panel { Key = hint, Title = "welcome hint", Widget = () => hint });
        parts.Add(extras);
    }
}
