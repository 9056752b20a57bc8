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
    /// <summary>
    /// Panels that float over the middle (the analogy explorer): each keeps its designed place while that
    /// leaves the header and the side panels clear, and otherwise moves down below them, as far as the
    /// window's bottom allows.
    /// </summary>
    public List<UIRect> floating = new();

    readonly Dictionary<UIRect, float> designWidth = new();
    readonly Dictionary<UIRect, float> designY = new();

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
        {
            if (r.SceneObject is { ActiveInHierarchy: true } && r.AnchorMin.Y == 0 && r.AnchorMax.Y == 0)
                bottom = MathF.Max(bottom, r.AnchoredPosition.Y + r.SizeDelta.Y * (1 - r.Pivot.Y));
        }
        Scene.UI.SceneTop = bottom > 0 ? (bottom + headerGap) * scale : 0f;

        float height = Scene.ScreenHeight / scale;
        foreach (var r in floating) KeepClear(r, width, height, bottom);
    }

    /// <summary>The lowest bottom (plus the gap) of the top-anchored side panels that share columns with [left, right].</summary>
    float Below(List<UIRect> sides, float left, float right, float width, float clear)
    {
        foreach (var side in sides)
        {
            if (side.SceneObject is not { ActiveInHierarchy: true } || side.AnchorMin.Y != 0 || side.AnchorMax.Y != 0) continue;
            float sLeft = side.AnchorMin.X * width + side.AnchoredPosition.X - side.SizeDelta.X * side.Pivot.X;
            if (sLeft < right && sLeft + side.SizeDelta.X > left)
                clear = MathF.Max(clear, side.AnchoredPosition.Y + side.SizeDelta.Y * (1 - side.Pivot.Y) + gap);
        }
        return clear;
    }

    /// <summary>Moves a floating panel down (canvas pixels) until it clears the header and the side panels it lies beside.</summary>
    void KeepClear(UIRect r, float width, float height, float headerBottom)
    {
        if (!designY.TryGetValue(r, out float y0)) designY[r] = y0 = r.AnchoredPosition.Y;
        float top = r.AnchorMin.Y * height + y0 - r.SizeDelta.Y * r.Pivot.Y;
        float left = r.AnchorMin.X * width + r.AnchoredPosition.X - r.SizeDelta.X * r.Pivot.X, right = left + r.SizeDelta.X;
        float clear = headerBottom > 0 ? headerBottom + gap : 0f;
        clear = Below(this.left, left, right, width, clear);
        clear = Below(this.right, left, right, width, clear);
        float lowest = height - gap - r.SizeDelta.Y;
        float shift = Math.Clamp(clear - top, 0f, MathF.Max(0f, lowest - top));
        r.AnchoredPosition = r.AnchoredPosition with { Y = y0 + shift };
    }
}
