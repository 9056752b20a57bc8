using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Places the scene's overlay labels (<see cref="TextLabel.ScreenOverlay"/>) on the screen once per
/// frame, after the scripts have moved things. Labels are taken by importance: the emphasised (searched)
/// word first, then by <see cref="TextLabel.Priority"/>, then nearer first. Each takes the first free
/// slot around its anchor: above the body, below it, beside it, then a row or two further out. A slot
/// is free when it lies inside the window, off every visible UI panel and clear of the labels placed
/// before it. A label with no free slot fades out and comes back when there is room; its previous slot
/// is tried first, so labels do not hop about while the galaxy turns. Labels stay upright on screen
/// whatever the camera's roll, since they are placed and drawn in screen space.
/// </summary>
public sealed class LabelOverlay
{
    /// <summary>Smallest and largest pixel size a label is drawn at (the 3-D size is clamped into this).</summary>
    public float MinPixelSize = 13f, MaxPixelSize = 54f;
    /// <summary>The emphasised label is this much larger, and at least <see cref="EmphasisMinPixelSize"/>.</summary>
    public float EmphasisScale = 1.3f, EmphasisMinPixelSize = 24f;
    /// <summary>Pixels kept free between two labels, and between a label and a panel or the window's edge.</summary>
    public float Padding = 3f, PanelMargin = 6f, EdgeMargin = 2f;
    /// <summary>Seconds a label takes to fade fully in or out.</summary>
    public float FadeSeconds = 0.2f;
    /// <summary>A label drawn at least this opaque counts as shown.</summary>
    public const float ShownOpacity = 0.5f;

    readonly List<TextLabel> _labels = new();
    readonly List<TextLabel> _order = new();
    readonly List<UiPanel> _panels = new();
    readonly RectGrid _placed = new();
    static readonly Comparison<TextLabel> ByImportance = CompareImportance;

    /// <summary>The panels labels kept out of in the last placement.</summary>
    public IReadOnlyList<UiPanel> Panels => _panels;

    /// <summary>Every overlay label of the scene in the last placement, most important first.</summary>
    public IReadOnlyList<TextLabel> Placed => _order;

    /// <summary>Every active overlay label with text, placed or not (for reports).</summary>
    public IEnumerable<TextLabel> ActiveLabels()
    {
        foreach (var label in _labels)
            if (label.ScreenOverlay && !label.IsDestroyed && label.SceneObject is { ActiveInHierarchy: true } && label.Text.Length > 0)
                yield return label;
    }

    internal void Register(TextLabel label) => _labels.Add(label);

    // Destroyed labels are skipped wherever the list is read and leave it in one pass at the next placement:
    // removing them one search at a time made tearing down a galaxy quadratic in its size.
    internal void Unregister(TextLabel label) => _unregistered++;

    int _unregistered;

    /// <summary>Places every overlay label for the current camera, window and panels.</summary>
    public void Place(Scene scene, float dt)
    {
        scene.UI.VisiblePanels(_panels);
        var camera = scene.MainCamera;
        int width = scene.ScreenWidth, height = scene.ScreenHeight;
        _order.Clear();
        if (_unregistered > 0)
        {
            _labels.RemoveAll(static l => l.IsDestroyed);
            _unregistered = 0;
        }
        foreach (var label in _labels)
        {
            if (!label.ScreenOverlay) continue;
            if (camera is null || label.IsDestroyed || label.SceneObject is not { ActiveInHierarchy: true } || label.Text.Length == 0 ||
                !Project(label, camera, height))
            {
                Hide(label, instantly: true);
                continue;
            }
            _order.Add(label);
        }
        _order.Sort(ByImportance);

        _placed.Reset(width, height);
        var window = new ScreenRect(EdgeMargin, EdgeMargin, width - 2 * EdgeMargin, height - 2 * EdgeMargin);
        float fade = FadeSeconds <= 0 ? 1f : dt / FadeSeconds;
        foreach (var label in _order)
        {
            int slot = ChooseSlot(label, window, out ScreenRect rect);
            if (slot < 0 && label.Emphasised) rect = ForceInto(label, window);
            label.ScreenRect = rect;
            if (slot >= 0 || label.Emphasised)
            {
                label.SlotChoice = slot;
                label.OnScreen = true;
                _placed.Add(rect);
                label.ScreenOpacity = label.Emphasised ? 1f : MathF.Min(1f, label.ScreenOpacity + fade);
            }
            else
            {
                label.SlotChoice = -1;
                Hide(label, instantly: false, fade);
            }
        }
    }

    /// <summary>Pixel size, anchor point, lift and depth of a label; false when it is behind the camera.</summary>
    static bool Project(TextLabel label, Camera camera, int height)
    {
        Vector3 anchorWorld = (label.Anchor ?? label.Transform).Position;
        Vector3 s = camera.WorldToScreenPoint(anchorWorld);
        float depth = s.Z;
        if (!camera.Orthographic && depth <= camera.NearClip) return false;
        float upp = camera.WorldUnitsPerPixel(depth);
        if (upp <= 0 || float.IsNaN(upp)) return false;
        label.ScreenFontSize = label.SceneObject!.Scene!.Labels.PixelFontSize(label, upp);
        label.ScreenDepth = depth;
        label.ScreenAnchor = new Vector2(s.X, height - s.Y);
        label.ScreenLift = label.Anchor is null ? 0f : label.AnchorLift / upp;
        return true;
    }

    /// <summary>
    /// The pixel size a label is drawn at where one pixel spans <paramref name="worldUnitsPerPixel"/>:
    /// its 3-D size on screen, clamped, and larger when emphasised.
    /// </summary>
    public float PixelFontSize(TextLabel label, float worldUnitsPerPixel)
    {
        float scaleY = MathF.Abs(label.Transform.LossyScale.Y);
        float px = label.FontSize * TextLabel.WorldUnitsPerPoint * scaleY / MathF.Max(1e-6f, worldUnitsPerPixel);
        px = Math.Clamp(px, MinPixelSize, MaxPixelSize);
        return label.Emphasised ? MathF.Max(px * EmphasisScale, EmphasisMinPixelSize) : px;
    }

    const int SlotCount = 12;

    /// <summary>Centre of slot <paramref name="k"/> for a label of size w × h around its anchor.</summary>
    static Vector2 SlotCenter(TextLabel label, int k, float w, float h)
    {
        Vector2 a = label.ScreenAnchor;
        float lift = label.ScreenLift, gap = 4f;
        float up = -(lift + h / 2), down = lift + h / 2;
        float side = lift + w / 2 + gap;
        return k switch
        {
            0 => a + new Vector2(0, up),
            1 => a + new Vector2(0, down),
            2 => a + new Vector2(side, 0),
            3 => a + new Vector2(-side, 0),
            4 => a + new Vector2(w + gap, up),
            5 => a + new Vector2(-(w + gap), up),
            6 => a + new Vector2(w + gap, down),
            7 => a + new Vector2(-(w + gap), down),
            8 => a + new Vector2(0, up - h - gap),
            9 => a + new Vector2(0, down + h + gap),
            10 => a + new Vector2(side, -h - gap),
            _ => a + new Vector2(-side, h + gap),
        };
    }

    int ChooseSlot(TextLabel label, ScreenRect window, out ScreenRect first)
    {
        Vector2 unit = label.UnitSize;
        float w = unit.X * label.ScreenFontSize, h = unit.Y * label.ScreenFontSize;
        first = ScreenRect.Centered(SlotCenter(label, 0, w, h), w, h);
        int previous = label.SlotChoice;
        if (previous >= 0 && Free(ScreenRect.Centered(SlotCenter(label, previous, w, h), w, h), window, out var kept))
        {
            first = kept;
            return previous;
        }
        for (int k = 0; k < SlotCount; k++)
        {
            if (k == previous) continue;
            if (Free(ScreenRect.Centered(SlotCenter(label, k, w, h), w, h), window, out var r))
            {
                first = r;
                return k;
            }
        }
        return -1;
    }

    bool Free(ScreenRect r, ScreenRect window, out ScreenRect rect)
    {
        rect = r;
        if (!r.Inside(window)) return false;
        foreach (var p in _panels)
            if (r.Overlaps(p.Rect.Inflate(PanelMargin))) return false;
        return !_placed.Overlaps(r.Inflate(Padding));
    }

    /// <summary>The emphasised label when no slot is free: its first slot moved inside the window and below or beside the panels in the way.</summary>
    ScreenRect ForceInto(TextLabel label, ScreenRect window)
    {
        Vector2 unit = label.UnitSize;
        float w = MathF.Min(unit.X * label.ScreenFontSize, window.Width), h = MathF.Min(unit.Y * label.ScreenFontSize, window.Height);
        var r = Clamp(ScreenRect.Centered(SlotCenter(label, 0, w, h), w, h), window);
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            foreach (var p in _panels)
            {
                var keepOut = p.Rect.Inflate(PanelMargin);
                if (!r.Overlaps(keepOut)) continue;
                // Out of the panel by the shortest way that stays in the window.
                float down = keepOut.Bottom - r.Y, upMove = r.Bottom - keepOut.Y;
                float right = keepOut.Right - r.X, left = r.Right - keepOut.X;
                float best = float.MaxValue;
                var candidate = r;
                void Try(float cost, ScreenRect c) { if (c.Inside(window) && cost < best) { best = cost; candidate = c; } }
                Try(down, r with { Y = r.Y + down });
                Try(upMove, r with { Y = r.Y - upMove });
                Try(right, r with { X = r.X + right });
                Try(left, r with { X = r.X - left });
                r = candidate;
                moved = true;
            }
            if (!moved) break;
        }
        return r;
    }

    static ScreenRect Clamp(ScreenRect r, ScreenRect window) =>
        r with
        {
            X = Math.Clamp(r.X, window.X, MathF.Max(window.X, window.Right - r.Width)),
            Y = Math.Clamp(r.Y, window.Y, MathF.Max(window.Y, window.Bottom - r.Height)),
        };

    // A label losing its slot drops below the shown opacity at once, so two labels never both count as
    // shown on the same spot; it then fades out from there.
    static void Hide(TextLabel label, bool instantly, float fade = 1f)
    {
        label.OnScreen = false;
        label.SlotChoice = -1;
        label.ScreenOpacity = instantly ? 0f : MathF.Max(0f, MathF.Min(label.ScreenOpacity, ShownOpacity - 0.01f) - fade);
    }

    static int CompareImportance(TextLabel a, TextLabel b)
    {
        if (a.Emphasised != b.Emphasised) return a.Emphasised ? -1 : 1;
        if (a.Priority != b.Priority) return a.Priority.CompareTo(b.Priority);
        return a.ScreenDepth.CompareTo(b.ScreenDepth);
    }
}
