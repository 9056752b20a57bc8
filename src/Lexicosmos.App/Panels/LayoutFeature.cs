using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>The layout of the top row and the floating panels, from the columns the panels registered with.</summary>
public static class LayoutFeature
{
    /// <summary>Attached after every feature with panels: the layout takes the columns of the panels registered by then.</summary>
    public static void Attach(MainSceneParts parts)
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
