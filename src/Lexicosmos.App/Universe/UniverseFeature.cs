using System.Numerics;
using Lexicosmos.App.Export;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// Adds the universe to the main scene: the Universe button at the top left (under Analogies and the
/// language list), the view that owns the stars, and the galaxy view's corner inset. One call, once the
/// rest of the scene is built.
/// </summary>
public static class UniverseFeature
{
    public const string ButtonName = "Universe";
    public const string InsetName = "Universe Inset";
    /// <summary>The button's top and height in canvas pixels (the language list ends at 116).</summary>
    public const float ButtonTop = 124f, ButtonHeight = 40f;

    public static UniverseView Attach(MainSceneParts parts)
    {
        var scene = parts.Scene;
        var root = scene.CreateObject("Universe");

        // Under Analogies and the language list, as wide as they are, so the top centre keeps its room;
        // the welcome view's Recent list moves down to make way.
        var button = UiBuild.Button(parts.Canvas, ButtonName, "Universe", Vector2.Zero, new Vector2(18, ButtonTop), new Vector2(170, ButtonHeight), 19f);
        if (parts.Canvas.Find(Journey.JourneyFeature.RecentName)?.GetComponent<UIRect>() is { } recent && recent.AnchoredPosition.Y < ButtonTop + ButtonHeight + 8)
        {
            float shift = ButtonTop + ButtonHeight + 8 - recent.AnchoredPosition.Y;
            recent.AnchoredPosition += new Vector2(0, shift);
        }

        // Bottom right, above the Home and Pause buttons.
        var panel = UiBuild.Child(parts.Canvas, InsetName, new Vector2(1, 1), new Vector2(-18, -66), new Vector2(UniverseInset.Side + 8, UniverseInset.Side + 8));
        panel.GetComponent<UIRect>()!.Pivot = new Vector2(1, 1);
        UiBuild.Panel(panel, new Color32(8, 12, 30, 255), 8f).RaycastTarget = false;
        var pictureObject = UiBuild.Child(panel, "Map", Vector2.Zero, new Vector2(4, 4), new Vector2(UniverseInset.Side, UniverseInset.Side));
        var picture = pictureObject.AddComponent<UIImage>();
        picture.RaycastTarget = false;
        var marker = UiBuild.Child(pictureObject, "Here", Vector2.Zero, Vector2.Zero, new Vector2(UniverseInset.MarkerSide, UniverseInset.MarkerSide));
        var dot = UiBuild.Panel(marker, new Color32(255, 236, 80, 255), UniverseInset.MarkerSide / 2f);
        dot.RaycastTarget = false;

        parts.Panels.Register(new Panel { Key = button, Title = "universe button", Widget = () => button.SceneObject });
        parts.Panels.Register(new Panel { Key = panel, Title = "universe inset", Widget = () => panel });

        var inset = parts.Main.AddComponent<UniverseInset>();
        inset.panel = panel;
        inset.picture = picture;
        inset.marker = marker;
        inset.controller = parts.GalaxyController;

        var view = parts.Main.AddComponent<UniverseView>();
        view.controller = parts.GalaxyController;
        view.plotter = parts.DataPlotter;
        view.framing = parts.FindFeature<Navigation.GalaxyFraming>();
        view.maker = parts.CosmicElementMaker;
        view.button = button;
        view.galaxyRoot = parts.PointHolder;
        view.homeEarth = parts.HomeEarth;
        view.universeRoot = root;
        view.galaxyExporter = parts.FindFeature<ViewExporter>();
        view.banner = parts.Banner;
        view.inset = inset;
        view.exportDir = parts.Options.ExportDir is { Length: > 0 } dir ? dir : ExportFolder.Default();
        view.openAtStart = parts.Options.Universe;
        return parts.Add(view);
    }
}
