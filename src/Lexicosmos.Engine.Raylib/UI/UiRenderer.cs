using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.UI;

/// <summary>
/// Draws the retained widgets above the 3-D scene, canvas by canvas in the UI system's order and, in
/// each canvas, parents before children. Open dropdown lists are drawn last in their canvas, so they
/// lie over the widgets below them as the hit test assumes. The UI system does layout and events; this
/// only paints.
/// </summary>
sealed class UiRenderer
{
    /// <summary>Caret blink: visible for the first half of each period.</summary>
    public const float CaretPeriod = 1.0f;

    /// <summary>Smallest UI text, in pixels: below it the distance-field letters blur into one another.</summary>
    public const float MinTextPixels = 12f;

    /// <summary>The pixel size a widget's text is drawn at: its size on the canvas, scaled, and never below <see cref="MinTextPixels"/>.</summary>
    internal static float TextPixels(float fontSize, float scale) => fontSize <= 0 ? 0 : MathF.Max(MinTextPixels, fontSize * scale);

    readonly UiPainter _paint;
    readonly List<Dropdown> _openLists = new();

    public UiRenderer(UiPainter paint) => _paint = paint;

    public void Draw(Scene scene)
    {
        var ui = scene.UI;
        Vector2 mouse = ui.ToUiSpace(scene.Input.MousePosition);
        // The UI's own reused list, in drawing order; nothing drawn here changes which canvases exist.
        var canvases = ui.SortedActiveCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            _openLists.Clear();
            DrawSubtree(canvases[i].SceneObject, scene, ui);
            for (int k = 0; k < _openLists.Count; k++) DrawOpenList(_openLists[k], ui, mouse);
        }
    }

    // Parents before children; an inactive object hides its subtree. Walked by index, nothing allocated.
    void DrawSubtree(SceneObject obj, Scene scene, UISystem ui)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        if (components.Count > 0)
        {
            int pushed = PushRotation(obj, ui);
            var rect = ui.RectOf(obj);
            float scale = ui.ScaleOf(obj);
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case UIImage img: DrawImage(img, rect); break;
                    case Button b: DrawButton(b, rect, scale); break;
                    case InputField f: DrawField(f, rect, scale, scene.Time.TimeSinceStart); break;
                    case Dropdown d:
                        DrawDropdown(d, rect, scale);
                        if (d.IsOpen && d.Options.Count > 0) _openLists.Add(d);
                        break;
                    case UIText t: _paint.Block(t.Text, rect, TextPixels(t.FontSize, scale), t.Color, t.Alignment, t.WordWrap, t.Style); break;
                }
            }
            for (int i = 0; i < pushed; i++) Rlgl.PopMatrix();
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawSubtree(children[i].SceneObject, scene, ui);
    }

    /// <summary>Applies the turns of the widget and of its turned parents (outermost first), each about its own centre.</summary>
    static int PushRotation(SceneObject? obj, UISystem ui)
    {
        if (obj is null || obj.GetComponent<Canvas>() != null) return 0;
        int pushed = PushRotation(obj.Parent, ui);
        if (obj.GetComponent<UIRect>() is not { ZRotation: not 0f } r) return pushed;
        var c = ui.RectOf(obj).Center;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0);
        // Positive turns are anticlockwise on screen; with y growing downwards that is a negative angle.
        Rlgl.Rotatef(-r.ZRotation, 0, 0, 1);
        Rlgl.Translatef(-c.X, -c.Y, 0);
        return pushed + 1;
    }

    void DrawImage(UIImage img, ScreenRect rect)
    {
        if (img.Image != null) _paint.Picture(img.Image, rect, img.Color, img.PreserveAspect);
        else _paint.Box(rect, img.Color, img.CornerRadius);
    }

    void DrawButton(Button b, ScreenRect rect, float scale)
    {
        var color = !b.Interactable ? Dim(b.NormalColor) : b.IsPressed ? b.PressedColor : b.IsHovered ? b.HoverColor : b.NormalColor;
        _paint.Box(rect, color, b.CornerRadius * scale);
        float size = TextPixels(b.FontSize, scale);
        var textColor = b.Interactable ? b.TextColor : Dim(b.TextColor);
        if (b.Icon is { } icon)
        {
            float side = rect.Height * 0.62f;
            if (b.Label.Length == 0)
            {
                _paint.Picture(icon, new ScreenRect(rect.Center.X - side / 2, rect.Center.Y - side / 2, side, side), Color32.White, true);
                return;
            }
            float gap = 8 * scale;
            float total = side + gap + _paint.Measure(b.Label, size);
            float x = rect.Center.X - total / 2;
            _paint.Picture(icon, new ScreenRect(x, rect.Center.Y - side / 2, side, side), Color32.White, true);
            _paint.Block(b.Label, new ScreenRect(x + side + gap, rect.Y, rect.Width, rect.Height), size, textColor, TextAnchor.MiddleLeft, false);
            return;
        }
        // Rows of a list read best left-aligned, with the same inner margin as a text field.
        float inset = (int)b.LabelAlignment % 3 == 1 ? 0f : 10f * scale;
        var inner = new ScreenRect(rect.X + inset, rect.Y, rect.Width - 2 * inset, rect.Height);
        _paint.Block(b.Label, inner, size, textColor, b.LabelAlignment, false);
    }

    void DrawField(InputField f, ScreenRect rect, float scale, float time)
    {
        _paint.Box(rect, f.BackgroundColor, f.CornerRadius * scale);
        if (f.IsFocused) _paint.Border(rect, f.FocusedBorderColor, f.CornerRadius * scale, MathF.Max(1.5f, 2f * scale));
        float pad = 12 * scale;
        float size = TextPixels(f.FontSize, scale);
        var inner = new ScreenRect(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad), rect.Height);
        bool empty = f.Text.Length == 0;
        string shown = empty ? f.Placeholder : f.Text;
        // Keep the caret in view: long text slides left as the caret moves past the right edge.
        float caretX = _paint.Measure(f.Text[..Math.Min(f.CaretPosition, f.Text.Length)], size);
        float scroll = f.IsFocused ? MathF.Max(0, caretX - inner.Width + 2) : 0;
        float y = inner.Y + (inner.Height - size) / 2;
        RL.BeginScissorMode((int)inner.X - 1, (int)inner.Y, (int)inner.Width + 3, (int)inner.Height);
        if (f.IsFocused && f.SelectionLength > 0 && !empty)
        {
            // The selected text (the last word searched, say) on a highlight: typing replaces it.
            float from = _paint.Measure(f.Text[..f.SelectionStart], size);
            float to = _paint.Measure(f.Text[..(f.SelectionStart + f.SelectionLength)], size);
            RL.DrawRectangleRec(new Rectangle(MathF.Round(inner.X - scroll + from), y, to - from, size * 1.05f), UiPainter.C(f.SelectionColor));
        }
        _paint.Line(shown, new Vector2(MathF.Round(inner.X - scroll), MathF.Round(y)), size, empty ? f.PlaceholderColor : f.TextColor);
        if (f.IsFocused && time % CaretPeriod < CaretPeriod / 2)
        {
            float x = inner.X - scroll + caretX;
            RL.DrawRectangleRec(new Rectangle(x, y + size * 0.08f, MathF.Max(1.5f, 2f * scale), size * 0.84f), UiPainter.C(f.TextColor));
        }
        RL.EndScissorMode();
        if (f.IsFocused && f.LimitReached) DrawLimitHint(f, rect, scale);
    }

    static readonly Color32 HintText = new(255, 214, 120, 255);
    static readonly Color32 HintBack = new(40, 30, 12, 240);

    // Under the field's right end: why the field takes no more (a paste too long went in not at all).
    void DrawLimitHint(InputField f, ScreenRect field, float scale)
    {
        float size = MathF.Max(14f, 15f * scale);
        float pad = 8 * scale;
        float width = _paint.Measure(f.LimitHint, size) + 2 * pad;
        var box = new ScreenRect(field.X + field.Width - width, field.Y + field.Height + 4 * scale, width, size + 2 * pad * 0.6f);
        _paint.Box(box, HintBack, 6 * scale);
        _paint.Block(f.LimitHint, box, size, HintText, TextAnchor.MiddleCenter, false);
    }

    void DrawDropdown(Dropdown d, ScreenRect rect, float scale)
    {
        _paint.Box(rect, d.BackgroundColor, 8 * scale);
        float pad = 10 * scale;
        float arrow = 8 * scale;
        var content = new ScreenRect(rect.X + pad, rect.Y, rect.Width - 3 * pad - arrow, rect.Height);
        if (d.Value >= 0 && d.Value < d.Options.Count) DrawOption(d.Options[d.Value], content, TextPixels(d.FontSize, scale), d.TextColor);
        // A small triangle pointing down (up while open).
        float cx = rect.X + rect.Width - pad - arrow / 2, cy = rect.Center.Y;
        var col = UiPainter.C(d.TextColor);
        if (d.IsOpen)
            RL.DrawTriangle(new Vector2(cx - arrow / 2, cy + arrow / 3), new Vector2(cx + arrow / 2, cy + arrow / 3), new Vector2(cx, cy - arrow / 3), col);
        else
            RL.DrawTriangle(new Vector2(cx - arrow / 2, cy - arrow / 3), new Vector2(cx, cy + arrow / 3), new Vector2(cx + arrow / 2, cy - arrow / 3), col);
    }

    void DrawOpenList(Dropdown d, UISystem ui, Vector2 mouse)
    {
        float scale = ui.ScaleOf(d.SceneObject);
        var list = ui.OpenListRect(d);
        float row = d.ItemHeight * scale;
        _paint.Box(new ScreenRect(list.X, list.Y + 2 * scale, list.Width, list.Height), Darker(d.BackgroundColor), 6 * scale);
        for (int i = 0; i < d.Options.Count; i++)
        {
            var r = new ScreenRect(list.X, list.Y + i * row + 2 * scale, list.Width, row);
            if (r.Contains(mouse)) _paint.Box(r, new Color32(255, 255, 255, 40), 4 * scale);
            else if (i == d.Value) _paint.Box(r, new Color32(120, 170, 255, 50), 4 * scale);
            float pad = 10 * scale;
            DrawOption(d.Options[i], new ScreenRect(r.X + pad, r.Y, r.Width - 2 * pad, r.Height), TextPixels(d.FontSize, scale), d.TextColor);
        }
    }

    void DrawOption(DropdownOption option, ScreenRect r, float size, Color32 color)
    {
        float x = r.X;
        if (option.Image is { } image)
        {
            float h = r.Height * 0.62f;
            float w = image.Height > 0 ? MathF.Min(h * image.Width / image.Height, h * 2) : h;
            _paint.Picture(image, new ScreenRect(x, r.Center.Y - h / 2, w, h), Color32.White, true);
            x += w + 8;
        }
        _paint.Block(option.Text, new ScreenRect(x, r.Y, MathF.Max(0, r.X + r.Width - x), r.Height), size, color, TextAnchor.MiddleLeft, false);
    }

    static Color32 Dim(Color32 c) => c with { A = (byte)(c.A / 2) };

    // An open list is opaque: what lies under it (the Recent list, a panel) never shows through.
    static Color32 Darker(Color32 c) => new((byte)(c.R * 0.75f), (byte)(c.G * 0.75f), (byte)(c.B * 0.75f), 255);
}
