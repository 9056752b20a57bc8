using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>
/// Keeps the panels of the top centre (search field, breadcrumb strip, suggestion list) between the
/// panels of the left and right edges as the window changes: each centred panel keeps its designed width
/// while there is room and shrinks, down to a floor, when the window narrows, so nothing overlaps at
/// 800 × 600. The canvas scales everything with the window height; this only takes care of the width.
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

    readonly Dictionary<UIRect, float> designWidth = new();

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    /// <summary>Sets the centred panels' widths for the current window.</summary>
    public void Apply()
    {
        if (canvas is null) return;
        float scale = canvas.ScaleFactor(Scene.ScreenHeight);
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
    }
}
