using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>
/// Keeps the panels of the top centre (search field, breadcrumb strip, suggestion list) between the
/// panels of the left and right edges as the window changes: each centred panel keeps its designed width
/// while there is room and shrinks, down to a floor, when the window narrows, so nothing overlaps at
/// 800 × 600. The canvas scales everything with the window height; this only takes care of the width.
/// It also keeps the header band clear of the galaxy: the window from the top down to the lowest of the
/// <see cref="header"/> widgets (and a gap) shows the sky only, so no planet or label passes behind the
/// search field or the buttons beside it.
/// </summary>
public class CentreColumnLayout : ScriptComponent
{
    /// <summary>Canvas pixels kept between a centred panel and the side panels.</summary>
    public float gap = 14f;
    /// <summary>Narrowest a centred panel becomes, in canvas pixels.</summary>
    public float minWidth = 220f;
    public Canvas? canvas;
    public List<UIRect> centred = new();
    public List<UIRect> left = new();
    public List<UIRect> right = new();
    /// <summary>Widgets anchored at the top whose band the galaxy keeps out of.</summary>
    public List<UIRect> header = new();
    /// <summary>Canvas pixels kept between the lowest header widget and the galaxy.</summary>
    public float headerGap = 8f;

    readonly Dictionary<UIRect, float> designWidth = new();

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    /// <summary>Sets the centred panels' widths for the current window.</summary>
    public void Apply()
    {
        if (canvas is null) return;
        float scale = canvas.ScaleFactor(Scene.ScreenWidth, Scene.ScreenHeight);
        float width = Scene.ScreenWidth / scale;
        float leftReach = 0f, rightReach = 0f;
        foreach (var r in left)
            if (r.SceneObject is { ActiveInHierarchy: true }) leftReach = MathF.Max(leftReach, r.AnchorMin.X * width + r.AnchoredPosition.X + r.SizeDelta.X * (1 - r.Pivot.X));
        foreach (var r in right)
            if (r.SceneObject is { ActiveInHierarchy: true }) rightReach = MathF.Max(rightReach, width - (r.AnchorMin.X * width + r.AnchoredPosition.X - r.SizeDelta.X * r.Pivot.X));
        float room = width - 2 * (MathF.Max(leftReach, rightReach) + gap);
        foreach (var r in centred)
        {
            if (!designWidth.TryGetValue(r, out float design)) designWidth[r] = design = r.SizeDelta.X;
            r.SizeDelta = r.SizeDelta with { X = Math.Clamp(room, MathF.Min(minWidth, design), design) };
        }

        float bottom = 0f;
        foreach (var r in header)
            if (r.SceneObject is { ActiveInHierarchy: true } && r.AnchorMin.Y == 0 && r.AnchorMax.Y == 0)
                bottom = MathF.Max(bottom, r.AnchoredPosition.Y + r.SizeDelta.Y * (1 - r.Pivot.Y));
        Scene.UI.SceneTop = bottom > 0 ? (bottom + headerGap) * scale : 0f;
    }
}
