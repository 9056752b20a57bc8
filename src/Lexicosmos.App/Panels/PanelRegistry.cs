using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>Where the layout keeps a panel as the window changes width.</summary>
public enum PanelColumn
{
    /// <summary>Not laid out: it keeps its designed place.</summary>
    None,
    /// <summary>Top left: the centre column keeps clear of it.</summary>
    Left,
    /// <summary>Top centre: keeps its designed width while there is room, and shrinks between the sides.</summary>
    Centre,
    /// <summary>Top right: the centre column keeps clear of it.</summary>
    Right,
    /// <summary>Over the middle: moves down below the header and the sides when they would cover it.</summary>
    Floating,
}

/// <summary>
/// Where a panel is drawn among the others on its canvas, lowest first (a widget drawn later also takes
/// the clicks where it covers one drawn before it). Within a layer the panels keep the order their
/// features built them in; those that never overlap are all <see cref="Base"/>.
/// </summary>
public enum PanelLayer
{
    /// <summary>The screen's fixed widgets: the field, buttons, side panels, strips, hints and the inset.</summary>
    Base,
    /// <summary>A list dropped from a field over the fixed widgets: the suggestions over the breadcrumb strip.</summary>
    Dropped,
    /// <summary>A panel over the middle of the screen, above the lists: the analogy explorer.</summary>
    Floating,
    /// <summary>A dropdown, whose open list covers whatever lies under it, a floating panel too.</summary>
    Dropdown,
    /// <summary>A card over everything else on its canvas, taking every click: the first-run card.</summary>
    Card,
}

/// <summary>
/// One panel of the main screen as the screen's shared rules see it: the layout (its column, whether it
/// is part of the header band), Escape and the camera (a modal panel closes on Escape and keeps the camera
/// controller off while open) and the search field (a panel that takes the keyboard keeps it away from
/// the field) and the word labels (which keep off its widget while it is on screen). <see cref="Key"/>
/// is the object that stands for the panel, its component or scene object.
/// </summary>
public sealed class Panel
{
    public required object Key { get; init; }
    /// <summary>What the Escape log line calls it ("closed the controls").</summary>
    public string Title { get; init; } = "panel";
    /// <summary>Its rectangle on the canvas, for the layout; null for a panel the layout does not move.</summary>
    public UIRect? Rect { get; init; }
    /// <summary>
    /// The object drawn for the panel, a top-level widget of a canvas or a whole canvas: word labels keep
    /// off it whenever it is on screen (active and drawing something), so also while a panel that is
    /// always there is up, and the closed language list's box. Null: the object of <see cref="Rect"/>.
    /// </summary>
    public Func<SceneObject?>? Widget { get; init; }
    public PanelColumn Column { get; init; }
    /// <summary>Where it is drawn among the other panels of its canvas.</summary>
    public PanelLayer Layer { get; init; }
    /// <summary>Part of the header band at the top, which the galaxy keeps out of.</summary>
    public bool InHeader { get; init; }
    /// <summary>True while the panel is up; null for a panel that is always there (a field, a button).</summary>
    public Func<bool>? IsOpen { get; init; }
    public Action? Close { get; init; }
    /// <summary>Closes on Escape, topmost first, and keeps the camera controller off while open.</summary>
    public bool Modal { get; init; }
    /// <summary>Keeps the keyboard away from the search field while open.</summary>
    public bool TakesKeyboard { get; init; }
    /// <summary>
    /// Escape closes the open modal panel of the highest rank first: the controls (the one a person
    /// opened last, by a key) before an advert, an advert before the suggestion list.
    /// </summary>
    public int EscapeRank { get; init; }
    /// <summary>True on a frame in which the panel already closed itself on Escape, before the scripts ran.</summary>
    public Func<bool>? ClosedByEscapeNow { get; init; }

    public bool Open => IsOpen?.Invoke() == true;

    /// <summary>The object drawn for the panel now, if any (see <see cref="Widget"/>).</summary>
    public SceneObject? WidgetNow => Widget is { } widget ? widget() : Rect?.SceneObject;
}

/// <summary>
/// The main screen's panels, each registered once by the feature that builds it. Escape handling, the
/// search field's focus, the layout, the draw order and the word labels read it; none of them keeps a list of its own.
/// </summary>
public sealed class PanelRegistry : IPanelSource
{
    readonly List<Panel> _panels = new();
    readonly HashSet<SceneObject> _widgets = new();

    /// <summary>Panels in the order they were registered.</summary>
    public IReadOnlyList<Panel> All => _panels;

    public Panel Register(Panel panel)
    {
        if (_panels.Any(p => ReferenceEquals(p.Key, panel.Key)))
            throw new InvalidOperationException($"The panel {panel.Key} is registered already.");
        if (panel.WidgetNow is { } widget && widget.GetComponent<Canvas>() is null && widget.Parent?.GetComponent<Canvas>() is null)
            throw new InvalidOperationException($"The panel {panel.Title} is drawn by {widget.Name}, which is neither a canvas nor on one: word labels would not keep off it.");
        _panels.Add(panel);
        return panel;
    }

    /// <summary>A widget's rectangle on its canvas, to register it with.</summary>
    public static UIRect RectOf(SceneObject widget) =>
        widget.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{widget.Name} has no rectangle on the canvas.");

    /// <summary>The panel registered for <paramref name="key"/>, or null.</summary>
    public Panel? Find(object key) => _panels.FirstOrDefault(p => ReferenceEquals(p.Key, key));

    public IEnumerable<UIRect> Rects(PanelColumn column) =>
        _panels.Where(p => p.Column == column && p.Rect != null).Select(p => p.Rect!);

    public IEnumerable<UIRect> HeaderRects => _panels.Where(p => p.InHeader && p.Rect != null).Select(p => p.Rect!);

    /// <summary>
    /// Puts the widgets of every canvas with registered panels in the order of the panels' layers, each
    /// layer in the order its widgets were built (a widget not registered counts as <see cref="PanelLayer.Base"/>).
    /// Called once every feature has built its panels; a widget built later is drawn above them all.
    /// </summary>
    public void ArrangeDrawOrder()
    {
        var layers = new Dictionary<SceneObject, PanelLayer>();
        foreach (var p in _panels)
            if (p.WidgetNow is { Parent: { } parent } widget && parent.GetComponent<Canvas>() != null) layers[widget] = p.Layer;
        foreach (var canvas in layers.Keys.Select(w => w.Parent!).Distinct().ToList())
        {
            var children = canvas.Children.ToList();
            // A stable sort: within a layer the built order stands.
            var ordered = children.OrderBy(c => layers.GetValueOrDefault(c)).ToList();
            if (ordered.SequenceEqual(children)) continue;
            foreach (var c in ordered) c.Transform.SetAsLastSibling();
        }
    }

    /// <summary>The panels on screen now, which word labels keep out of: those of every registered panel's widget, in drawing order.</summary>
    public void AddPanels(UISystem ui, List<UiPanel> into)
    {
        _widgets.Clear();
        foreach (var p in _panels)
            if (p.WidgetNow is { IsDestroyed: false } widget) _widgets.Add(widget);
        ui.AddPanelsOf(_widgets, into);
    }

    /// <summary>True while a modal panel is open.</summary>
    public bool ModalOpen => _panels.Any(p => p.Modal && p.Open);

    /// <summary>True while a panel that takes the keyboard is open.</summary>
    public bool KeyboardTaken => _panels.Any(p => p.TakesKeyboard && p.Open);

    /// <summary>True when a modal panel closed itself on this frame's Escape before the scripts ran.</summary>
    public bool ClosedByEscapeNow => _panels.Any(p => p.Modal && p.ClosedByEscapeNow?.Invoke() == true);

    /// <summary>Closes the topmost open modal panel and returns it; null when none was open.</summary>
    public Panel? CloseTopmostModal()
    {
        Panel? top = null;
        foreach (var p in _panels)
            if (p.Modal && p.Open && (top is null || p.EscapeRank > top.EscapeRank)) top = p;
        top?.Close?.Invoke();
        return top;
    }
}
