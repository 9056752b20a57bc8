using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// Lays out the scene's canvases, finds the widget under the pointer, and turns presses and keys into
/// widget events: button clicks, input-field focus and editing, dropdown choices. Runs at the start of
/// every frame, before the scripts, so a press that lands on a widget never reaches the scene's touches.
/// </summary>
public sealed class UISystem
{
    readonly Scene _scene;
    Component? _pressed;
    bool _pressOnUi;
    bool _leftWasDown;
    readonly List<ScreenRect> _guiRects = new();

    internal UISystem(Scene scene) => _scene = scene;

    public InputField? FocusedField { get; private set; }

    /// <summary>Rectangles the last immediate-mode GUI pass drew interactive controls in (they block the scene).</summary>
    public void SetGuiRects(IEnumerable<ScreenRect> rects)
    {
        _guiRects.Clear();
        _guiRects.AddRange(rects);
    }

    /// <summary>Name of the panel that stands for the immediate-mode GUI's controls.</summary>
    public const string GuiPanelName = "GUI";

    /// <summary>Name of the panel that stands for the header band (see <see cref="SceneTop"/>).</summary>
    public const string HeaderPanelName = "Header";

    /// <summary>
    /// Window pixels at the top that the UI keeps as its header (the search field and the widgets beside
    /// it): the 3-D scene's bodies and word labels are not drawn there, only the sky, and labels keep out
    /// of it as out of any panel. 0: no header.
    /// </summary>
    public float SceneTop { get; set; }

    /// <summary>
    /// What covers the screen: every top-level widget of an active canvas that draws something visible
    /// (a picture or box with colour, text, a button, field or list), as the union of its drawn parts,
    /// plus the immediate-mode GUI's controls and the header band. Reports and checks of the layout list them.
    /// </summary>
    public void VisiblePanels(List<UiPanel> into)
    {
        into.Clear();
        AddWidgets(into, only: null);
        AddGuiAndHeader(into);
    }

    /// <summary>
    /// Where word labels' no-go rectangles come from: a scene that registers its panels names them here,
    /// and then only they keep labels off; without one every visible top-level widget does.
    /// </summary>
    public IPanelSource? PanelSource { get; set; }

    /// <summary>
    /// What word labels keep out of: the panels <see cref="PanelSource"/> names (without one, those of
    /// <see cref="VisiblePanels"/>), plus the immediate-mode GUI's controls and the header band.
    /// </summary>
    public void ScreenPanels(List<UiPanel> into)
    {
        into.Clear();
        if (PanelSource is { } source) source.AddPanels(this, into);
        else AddWidgets(into, only: null);
        AddGuiAndHeader(into);
    }

    /// <summary>
    /// Adds the panels drawn by <paramref name="widgets"/>, each a top-level widget of a canvas or a
    /// canvas (standing for every top-level widget on it), as <see cref="VisiblePanels"/> lists them: in
    /// drawing order, each while it is active and draws something, as the union of its drawn parts.
    /// </summary>
    public void AddPanelsOf(IReadOnlySet<SceneObject> widgets, List<UiPanel> into) => AddWidgets(into, widgets);

    void AddWidgets(List<UiPanel> into, IReadOnlySet<SceneObject>? only)
    {
        var screen = new ScreenRect(0, 0, _scene.ScreenWidth, _scene.ScreenHeight);
        foreach (var canvas in Canvases())
        {
            bool whole = only is null || only.Contains(canvas.SceneObject);
            float scale = canvas.ScaleFactor(_scene.ScreenWidth, _scene.ScreenHeight);
            foreach (var child in canvas.SceneObject.Transform.Children)
            {
                var top = child.SceneObject;
                if (!top.ActiveInHierarchy || !(whole || only!.Contains(top))) continue;
                ScreenRect? covered = null;
                Cover(top, screen, scale, ref covered);
                if (covered is { Width: > 0, Height: > 0 } r && r.Overlaps(screen)) into.Add(new UiPanel(top.Name, r));
            }
        }
    }

    void AddGuiAndHeader(List<UiPanel> into)
    {
        foreach (var r in _guiRects) into.Add(new UiPanel(GuiPanelName, r));
        if (SceneTop > 0) into.Add(new UiPanel(HeaderPanelName, new ScreenRect(0, 0, _scene.ScreenWidth, MathF.Min(SceneTop, _scene.ScreenHeight))));
    }

    // Walks a widget's active subtree, resolving rectangles parent to child once.
    void Cover(SceneObject o, ScreenRect parentRect, float scale, ref ScreenRect? covered)
    {
        var own = o.GetComponent<UIRect>();
        var rect = own is null ? parentRect : own.Resolve(parentRect, scale);
        if (Draws(o))
            covered = covered is { } c ? c.Union(rect) : rect;
        if (o.GetComponent<Dropdown>() is { IsOpen: true } dd)
        {
            float row = dd.ItemHeight * scale;
            var list = new ScreenRect(rect.X, rect.Y + rect.Height, rect.Width, row * dd.Options.Count);
            covered = covered is { } c ? c.Union(list) : list;
        }
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveInHierarchy) Cover(child.SceneObject, rect, scale, ref covered);
    }

    static bool Draws(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UIImage img when img.Color.A > 0: return true;
                case UIText t when t.Color.A > 0 && t.Text.Length > 0: return true;
                case Button or InputField or Dropdown: return true;
            }
        }
        return false;
    }

    /// <summary>Top-left-origin pointer position for a bottom-left-origin mouse position.</summary>
    public Vector2 ToUiSpace(Vector2 mouse) => new(mouse.X, _scene.ScreenHeight - mouse.Y);

    /// <summary>Canvases in drawing order, lowest first.</summary>
    public IEnumerable<Canvas> Canvases() =>
        _scene.AllCanvases.Where(c => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy).OrderBy(c => c.SortOrder);

    // Widgets live under canvases: the UI never needs to walk the 3-D part of the scene.
    IEnumerable<T> Widgets<T>() where T : class =>
        _scene.AllCanvases.Where(c => !c.IsDestroyed).SelectMany(c => c.SceneObject.GetComponentsInChildren<T>(includeInactive: true));

    /// <summary>Objects of a canvas in drawing order (parents before children), active ones only.</summary>
    public static IEnumerable<SceneObject> DrawOrder(Canvas canvas) =>
        canvas.SceneObject.SelfAndDescendants().Where(o => o.ActiveInHierarchy);

    /// <summary>Screen rectangle of a widget object in pixels, top-left origin.</summary>
    public ScreenRect RectOf(SceneObject o)
    {
        var canvas = CanvasOf(o);
        float scale = canvas?.ScaleFactor(_scene.ScreenWidth, _scene.ScreenHeight) ?? 1f;
        return Resolve(o, scale);
    }

    /// <summary>The canvas scale factor that applies to a widget (font sizes scale by it too).</summary>
    public float ScaleOf(SceneObject o) => CanvasOf(o)?.ScaleFactor(_scene.ScreenWidth, _scene.ScreenHeight) ?? 1f;

    static Canvas? CanvasOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    ScreenRect Resolve(SceneObject o, float scale)
    {
        var screen = new ScreenRect(0, 0, _scene.ScreenWidth, _scene.ScreenHeight);
        if (o.GetComponent<Canvas>() != null) return screen;
        var parentRect = o.Parent is { } p ? Resolve(p, scale) : screen;
        var rect = o.GetComponent<UIRect>();
        return rect is null ? parentRect : rect.Resolve(parentRect, scale);
    }

    /// <summary>The topmost widget under a top-left-origin point, or null.</summary>
    public Component? HitTest(Vector2 p)
    {
        Component? hit = null;
        var canvases = SortedActiveCanvases();
        for (int i = 0; i < canvases.Count; i++) HitTestSubtree(canvases[i].SceneObject, p, ref hit);
        return hit;
    }

    // Drawing order, parents before children; an inactive object hides its whole subtree.
    void HitTestSubtree(SceneObject o, Vector2 p, ref Component? hit)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !IsTarget(c)) continue;
            if (RectOf(o).Contains(p)) hit = c;
        }
        if (o.GetComponent<Dropdown>() is { IsOpen: true } dd && OpenListRect(dd).Contains(p)) hit = dd;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) HitTestSubtree(children[i].SceneObject, p, ref hit);
    }

    readonly List<Canvas> _sorted = new();

    /// <summary>
    /// The active canvases, lowest sort order first and in the order they were added among equals: the
    /// order a window backend draws them in. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Canvas> SortedActiveCanvases()
    {
        _sorted.Clear();
        var all = _scene.AllCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            // Insertion keeps equal sort orders in the order they were added, as a stable sort would.
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        return _sorted;
    }

    // Every button under every canvas, inactive ones too: a hidden button must not stay hovered.
    void SetButtonStates(SceneObject o, Component? hit, bool leftHeld)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsDestroyed: false } b)
            {
                b.Hovered = b == hit;
                b.Pressed = b == _pressed && leftHeld;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetButtonStates(children[i].SceneObject, hit, leftHeld);
    }

    static bool IsTarget(Component c) => c switch
    {
        Button b => b.Interactable,
        InputField => true,
        Dropdown => true,
        UIImage img => img.RaycastTarget,
        _ => false,
    };

    /// <summary>The open list of a dropdown: rows below its box.</summary>
    public ScreenRect OpenListRect(Dropdown dd)
    {
        var r = RectOf(dd.SceneObject);
        float row = dd.ItemHeight * ScaleOf(dd.SceneObject);
        return new ScreenRect(r.X, r.Y + r.Height, r.Width, row * dd.Options.Count);
    }

    /// <summary>Handles one frame of pointer and keyboard input; true when the pointer belongs to the UI.</summary>
    internal bool Process(RawInput raw)
    {
        Vector2 p = ToUiSpace(raw.MousePosition);
        var hit = HitTest(p);
        bool onGui = false;
        for (int i = 0; i < _guiRects.Count && !onGui; i++) onGui = _guiRects[i].Contains(p);
        bool down = raw.LeftButton && !_leftWasDown;
        bool up = !raw.LeftButton && _leftWasDown;
        _leftWasDown = raw.LeftButton;

        var canvases = _scene.AllCanvases;
        for (int i = 0; i < canvases.Count; i++)
            if (!canvases[i].IsDestroyed) SetButtonStates(canvases[i].SceneObject, hit, raw.LeftButton);

        if (down)
        {
            _pressed = hit;
            _pressOnUi = hit != null || onGui;
            if (FocusedField != null && hit != FocusedField && hit is not Button { KeepsFieldFocus: true }) Blur();
            switch (hit)
            {
                case InputField f:
                    FocusedField = f;
                    f.Focus();
                    break;
                case Dropdown dd:
                    Guard(dd, () => HandleDropdownPress(dd, p));
                    break;
            }
            CloseOtherDropdowns(hit as Dropdown);
        }
        if (up)
        {
            if (_pressed is Button b && b == hit && b.Interactable)
            {
                // Debug lines let a test driving the real window wait until the app has taken its input.
                _scene.Log.Debug("Button clicked: " + b.SceneObject.Name);
                Guard(b, b.Click);
            }
            _pressed = null;
        }

        ApplyTyping(raw);

        bool captured = _pressOnUi && raw.LeftButton;
        if (!raw.LeftButton) _pressOnUi = false;
        return hit != null || onGui || captured;
    }

    // Strokes typed after one that moved the keyboard nowhere (Enter in the search field), kept for the
    // field that takes the keyboard in the next frames, so that what is typed straight after a search
    // is not lost; dropped when no field takes it by then.
    readonly List<KeyStroke> _strokes = new();
    readonly List<KeyStroke> _carried = new();
    int _carriedFrames;
    const int CarryFrames = 3;

    /// <summary>
    /// Hands the frame's strokes, in order, to the field that has the keyboard; when one of them moves the
    /// keyboard to another field (Tab), the strokes after it go to that field, in the same frame.
    /// </summary>
    void ApplyTyping(RawInput raw)
    {
        _strokes.Clear();
        bool hadCarried = _carried.Count > 0;
        if (hadCarried)
        {
            _strokes.AddRange(_carried);
            _carried.Clear();
        }
        raw.AppendStrokes(_strokes);
        int next = 0;
        while (FocusedField is { } field)
        {
            if (field.IsDestroyed || !field.SceneObject.ActiveInHierarchy)
            {
                Blur();
                break;
            }
            string before = field.Text;
            int taken = 0;
            Guard(field, () => taken = field.Apply(_strokes, next, _scene.Clipboard));
            next += taken;
            if (before != field.Text && _scene.Log.IsEnabled(LogLevel.Debug))
                _scene.Log.Debug($"Text of {field.SceneObject.Name}: \"{field.Text}\"");
            if (field.IsFocused) break;
            FocusedField = null;
            var target = field.TabTarget;
            field.TabTarget = null;
            if (target is { IsDestroyed: false } && target.SceneObject.ActiveInHierarchy)
            {
                FocusedField = target;
                target.Focus();
            }
            if (taken == 0) break;
        }
        if (FocusedField is null && next < _strokes.Count && (next > 0 || hadCarried) && _carriedFrames < CarryFrames)
        {
            for (int i = next; i < _strokes.Count; i++) _carried.Add(_strokes[i]);
            _carriedFrames++;
        }
        else
        {
            _carriedFrames = 0;
        }
    }

    /// <summary>Gives the keyboard to a field, as a click on it would; the field that had it is left.</summary>
    public void Focus(InputField field)
    {
        if (FocusedField == field && field.IsFocused) return;
        if (FocusedField != null) Blur();
        FocusedField = field;
        field.Focus();
    }

    /// <summary>Takes the keyboard from the field that has it, as a click elsewhere would.</summary>
    public void ClearFocus() => Blur();

    /// <summary>True while an input field has the keyboard (scripts should not act on typed keys).</summary>
    public bool KeyboardCaptured => FocusedField != null;

    void Blur()
    {
        var f = FocusedField;
        FocusedField = null;
        if (f != null) Guard(f, f.LeaveField);
    }

    // A listener that throws is logged like a throwing script; the rest of the frame still runs.
    void Guard(Component widget, Action handler)
    {
        try { handler(); }
        catch (Exception e) { _scene.ReportException(widget, e, "UI event"); }
    }

    void HandleDropdownPress(Dropdown dd, Vector2 p)
    {
        if (dd.IsOpen && OpenListRect(dd).Contains(p))
        {
            float row = dd.ItemHeight * ScaleOf(dd.SceneObject);
            int index = (int)((p.Y - OpenListRect(dd).Y) / row);
            dd.Select(index);
            dd.IsOpen = false;
        }
        else
        {
            dd.IsOpen = !dd.IsOpen;
        }
    }

    void CloseOtherDropdowns(Dropdown? keep)
    {
        foreach (var dd in Widgets<Dropdown>())
            if (dd.IsOpen && dd != keep) dd.IsOpen = false;
    }
}
