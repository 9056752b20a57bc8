using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Places the scene's overlay labels (<see cref="TextLabel.ScreenOverlay"/>) on the screen once per
/// frame, after the scripts have moved things. A label is drawn where its 3-D text would be: centred on
/// its own world position, at the pixel size its font size has through the camera's perspective. Only
/// when that would put every label below <see cref="MinLegiblePixelSize"/> does the whole set grow,
/// all labels by one factor (<see cref="LegibilityScale"/>), so the sizes of the kinds keep their ratios.
/// Labels are taken by importance: a highlighted label first (<see cref="TextLabel.Highlight"/>), then by
/// <see cref="TextLabel.Priority"/>, then nearer first. A label keeps its own spot unless that spot
/// overlaps a label placed before it, the ring around a ringed label's body, or a UI panel on screen (<see cref="UISystem.ScreenPanels"/>);
/// only then does it slide to the first free spot around it (above, below, beside, then further out),
/// inside the window. A label with no free spot fades out and comes back when there is room; a slid
/// label tries its previous spot after its own, so labels do not hop about while the galaxy turns.
/// Labels stay upright on screen whatever the camera's roll, since they are placed and drawn in screen
/// space.
/// </summary>
public sealed class LabelOverlay
{
    /// <summary>Below this pixel size the smallest label is not legible: the whole set is scaled up until it is.</summary>
    public float MinLegiblePixelSize = 12f;
    /// <summary>Pixels kept free between two labels, and between a label and a panel or the window's edge.</summary>
    public float Padding = 3f, PanelMargin = 6f, EdgeMargin = 2f;
    /// <summary>Seconds a label takes to fade fully in or out.</summary>
    public float FadeSeconds = 0.2f;
    /// <summary>A label drawn at least this opaque counts as shown.</summary>
    public const float ShownOpacity = 0.5f;

    /// <summary>The factor every label was scaled up by in the last placement for legibility (1: none).</summary>
    public float LegibilityScale { get; private set; } = 1f;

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
        {
            if (label.ScreenOverlay && !label.IsDestroyed && label.SceneObject is { ActiveInHierarchy: true } && label.Text.Length > 0)
                yield return label;
        }
    }

    internal void Register(TextLabel label) => _labels.Add(label);

    // Destroyed labels are skipped wherever the list is read and leave it in one pass at the next placement:
    // removing them one search at a time made tearing down a galaxy quadratic in its size.
    internal void Unregister(TextLabel label) => _unregistered++;

    int _unregistered;

    /// <summary>Places every overlay label for the current camera, window and panels.</summary>
    public void Place(Scene scene, float dt)
    {
        scene.UI.ScreenPanels(_panels);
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

        var view = new ScreenRect(0, 0, width, height);
        float smallest = float.MaxValue;
        foreach (var label in _order)
            if (view.Contains(label.ScreenSpot)) smallest = MathF.Min(smallest, label.ScreenFontSize);
        LegibilityScale = LegibleScale(smallest);
        if (LegibilityScale != 1f)
            foreach (var label in _order) label.ScreenFontSize *= LegibilityScale;

        _placed.Reset(width, height);
        _ring = null;
        var window = new ScreenRect(EdgeMargin, EdgeMargin, width - 2 * EdgeMargin, height - 2 * EdgeMargin);
        float fade = FadeSeconds <= 0 ? 1f : dt / FadeSeconds;
        foreach (var label in _order)
        {
            int slot = ChooseSlot(label, window, out ScreenRect rect);
            if (slot < 0 && label.Highlighted) rect = ForceInto(label, window);
            label.ScreenRect = rect;
            if ((slot >= 0 || label.Highlighted) && rect.Overlaps(view))
            {
                label.SlotChoice = slot;
                label.OnScreen = true;
                _placed.Add(rect);
                label.ScreenOpacity = label.Highlighted ? 1f : MathF.Min(1f, label.ScreenOpacity + fade);
            }
            else if (slot >= 0)
            {
                // Wholly outside the window: nothing to draw, and nothing to keep clear of.
                Hide(label, instantly: true);
            }
            else
            {
                label.SlotChoice = -1;
                Hide(label, instantly: false, fade);
            }
            if (label.Highlight == LabelHighlight.Ring && _ring is null && label.Anchor != null)
            {
                float r = RingRadius(label) + RingClearance;
                _ring = ScreenRect.Centered(label.ScreenAnchor, 2 * r, 2 * r);
            }
        }
    }

    /// <summary>
    /// The factor that brings a set of labels whose smallest is <paramref name="smallestPixelSize"/> up to
    /// legibility: 1 when it is legible already (or there is none).
    /// </summary>
    public float LegibleScale(float smallestPixelSize) =>
        smallestPixelSize > 0 && float.IsFinite(smallestPixelSize) && smallestPixelSize < MinLegiblePixelSize
            ? MinLegiblePixelSize / smallestPixelSize
            : 1f;

    /// <summary>Radius in pixels of the ring drawn around the emphasised label's body.</summary>
    public static float RingRadius(TextLabel label) => MathF.Max(10f, label.ScreenLift * 0.8f);

    /// <summary>Pixels beyond the ring's radius that other labels keep clear of (its outer line and a gap).</summary>
    public const float RingClearance = 9f;

    ScreenRect? _ring;

    /// <summary>Pixel size, own screen point, body point, lift and depth of a label; false when it is behind the camera.</summary>
    bool Project(TextLabel label, Camera camera, int height)
    {
        Vector3 s = camera.WorldToScreenPoint(label.Transform.Position);
        float depth = s.Z;
        if (!camera.Orthographic && depth <= camera.NearClip) return false;
        float upp = camera.WorldUnitsPerPixel(depth);
        if (upp <= 0 || float.IsNaN(upp)) return false;
        label.ScreenFontSize = PixelFontSize(label, upp);
        label.ScreenDepth = depth;
        label.ScreenSpot = new Vector2(s.X, height - s.Y);
        if (label.Anchor is { } anchor)
        {
            Vector3 b = camera.WorldToScreenPoint(anchor.Position);
            float bodyUpp = camera.WorldUnitsPerPixel(b.Z);
            label.ScreenAnchor = new Vector2(b.X, height - b.Y);
            label.ScreenLift = bodyUpp > 0 && !float.IsNaN(bodyUpp) ? label.AnchorLift / bodyUpp : 0f;
        }
        else
        {
            label.ScreenAnchor = label.ScreenSpot;
            label.ScreenLift = 0f;
        }
        return true;
    }

    /// <summary>
    /// The pixel size of a label's 3-D text where one pixel spans <paramref name="worldUnitsPerPixel"/>:
    /// its font size in world units over the pixel's span, before any scaling for legibility.
    /// </summary>
    public float PixelFontSize(TextLabel label, float worldUnitsPerPixel)
    {
        float scaleY = MathF.Abs(label.Transform.LossyScale.Y);
        return label.FontSize * TextLabel.WorldUnitsPerPoint * scaleY / MathF.Max(1e-6f, worldUnitsPerPixel);
    }

    const int SlotCount = 13;

    /// <summary>Centre of spot <paramref name="k"/> for a label of size w × h: 0 is its own, the rest around it.</summary>
    static Vector2 SlotCenter(TextLabel label, int k, float w, float h)
    {
        Vector2 a = label.ScreenSpot;
        const float gap = 4f;
        float row = h + gap, column = w + gap;
        return k switch
        {
            0 => a,
            1 => a + new Vector2(0, -row),
            2 => a + new Vector2(0, row),
            3 => a + new Vector2(column / 2, -row),
            4 => a + new Vector2(-column / 2, -row),
            5 => a + new Vector2(column / 2, row),
            6 => a + new Vector2(-column / 2, row),
            7 => a + new Vector2(column, 0),
            8 => a + new Vector2(-column, 0),
            9 => a + new Vector2(0, -2 * row),
            10 => a + new Vector2(0, 2 * row),
            11 => a + new Vector2(column, -row),
            _ => a + new Vector2(-column, -row),
        };
    }

    // Its own spot whenever nothing more important is there (even cut by the window's edge, as its 3-D
    // text would be); otherwise the spot it slid to last, then the others, each wholly in the window.
    int ChooseSlot(TextLabel label, ScreenRect window, out ScreenRect first)
    {
        Vector2 unit = label.UnitSize;
        float w = unit.X * label.ScreenFontSize, h = unit.Y * label.ScreenFontSize;
        first = ScreenRect.Centered(SlotCenter(label, 0, w, h), w, h);
        if (Free(first, label, window, inWindow: false)) return 0;
        int previous = label.SlotChoice;
        if (previous > 0 && Free(ScreenRect.Centered(SlotCenter(label, previous, w, h), w, h), label, window, inWindow: true))
        {
            first = ScreenRect.Centered(SlotCenter(label, previous, w, h), w, h);
            return previous;
        }
        for (int k = 1; k < SlotCount; k++)
        {
            if (k == previous) continue;
            var r = ScreenRect.Centered(SlotCenter(label, k, w, h), w, h);
            if (Free(r, label, window, inWindow: true))
            {
                first = r;
                return k;
            }
        }
        return -1;
    }

    bool Free(ScreenRect r, TextLabel label, ScreenRect window, bool inWindow)
    {
        if (inWindow && !r.Inside(window)) return false;
        foreach (var p in _panels)
            if (r.Overlaps(p.Rect.Inflate(PanelMargin))) return false;
        if (!label.Highlighted && _ring is { } ring && r.Overlaps(ring)) return false;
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
        if (a.Highlighted != b.Highlighted) return a.Highlighted ? -1 : 1;
        if (a.Priority != b.Priority) return a.Priority.CompareTo(b.Priority);
        return a.ScreenDepth.CompareTo(b.ScreenDepth);
    }
}
