namespace Lexicosmos.Engine;

/// <summary>A panel on screen: a top-level widget of a canvas (or the immediate-mode GUI) and the rectangle it covers, top-left origin.</summary>
public readonly record struct UiPanel(string Name, ScreenRect Rect);
