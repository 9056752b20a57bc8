using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    /// <summary>Panels of the top centre that give way to the side panels when the window narrows.</summary>
    static readonly string[] CentreColumn = ["SearchField", JourneyBarName, SuggestionsName];
    static readonly string[] LeftColumn = [Analogy.AnalogyExplorerPanel.LaunchName, LanguageName];
    static readonly string[] RightColumn = ["Rank"];
    /// <summary>The top row: the galaxy is not drawn in its band.</summary>
    static readonly string[] HeaderRow = ["SearchField", JourneyBarName, Analogy.AnalogyExplorerPanel.LaunchName, LanguageName];

    static void AttachLayout(MainSceneParts parts)
    {
        var layout = parts.Canvas.AddComponent<CentreColumnLayout>();
        layout.canvas = parts.Canvas.GetComponent<Canvas>();
        layout.centred.AddRange(Rects(parts.Canvas, CentreColumn));
        layout.left.AddRange(Rects(parts.Canvas, LeftColumn));
        layout.right.AddRange(Rects(parts.Canvas, RightColumn));
        layout.header.AddRange(Rects(parts.Canvas, HeaderRow));
        layout.floating.AddRange(Rects(parts.Canvas, [Analogy.AnalogyExplorerPanel.PanelName]));
        layout.Apply();
    }

    /// <summary>
    /// A name with no object, or an object without a UIRect, gives null, which OfType drops
    /// silently.
    /// </summary>
    static IEnumerable<UIRect> Rects(SceneObject canvas, IEnumerable<string> names) =>
        names.Select(n => canvas.Find(n)?.GetComponent<UIRect>()).OfType<UIRect>();
}
