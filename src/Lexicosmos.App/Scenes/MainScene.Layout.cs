using Lexicosmos.App.Panels;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    /// <summary>The layout of the top row and the floating panels, from the columns the panels registered with.</summary>
    static void AttachLayout(MainSceneParts parts)
    {
        var layout = parts.Canvas.AddComponent<CentreColumnLayout>();
        layout.canvas = parts.Canvas.GetComponent<Canvas>();
        layout.centred.AddRange(parts.Panels.Rects(PanelColumn.Centre));
        layout.left.AddRange(parts.Panels.Rects(PanelColumn.Left));
        layout.right.AddRange(parts.Panels.Rects(PanelColumn.Right));
        layout.header.AddRange(parts.Panels.HeaderRects);
        layout.floating.AddRange(parts.Panels.Rects(PanelColumn.Floating));
        layout.Apply();
    }
}
