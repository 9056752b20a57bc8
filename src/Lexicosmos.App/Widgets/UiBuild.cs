using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>
/// Short hands for building panels in code: each adds a child widget placed by its top-left corner
/// relative to an anchor of the parent, in canvas pixels (y down).
/// </summary>
public static class UiBuild
{
    /// <summary>Panels are opaque: nothing of the galaxy, or of a panel under them, shows through.</summary>
    public static readonly Color32 PanelColor = new(12, 18, 42, 255);
    public static readonly Color32 GreenButton = new(36, 150, 76, 240);
    public static readonly Color32 GreenHover = new(52, 186, 98, 250);
    public static readonly Color32 GreenPressed = new(24, 110, 56, 255);
    public static readonly Color32 SoftText = new(196, 206, 236, 255);

    /// <summary>A child placed at a point of the parent (anchor and pivot alike, 0,0 top left).</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Place(anchor, anchor, position, size);
        return o;
    }

    public static UIImage Panel(SceneObject o, Color32 color, float cornerRadius = 16f)
    {
        var image = o.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UIText Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = 20f, Color32? color = null, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var t = Child(parent, name, Vector2.Zero, position, size).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color32.White;
        t.Style = style;
        t.Alignment = alignment;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 20f)
    {
        var b = Child(parent, name, anchor, position, size).AddComponent<Button>();
        b.Label = label;
        b.FontSize = fontSize;
        return b;
    }

    public static Button Green(this Button b)
    {
        b.NormalColor = GreenButton;
        b.HoverColor = GreenHover;
        b.PressedColor = GreenPressed;
        return b;
    }

    public static InputField Field(SceneObject parent, string name, string placeholder, Vector2 position, Vector2 size)
    {
        var f = Child(parent, name, Vector2.Zero, position, size).AddComponent<InputField>();
        f.Placeholder = placeholder;
        f.FontSize = 20f;
        f.CharacterLimit = 60;
        // Lighter than the panels they sit on, so the fields read as places to type.
        f.BackgroundColor = new Color32(34, 46, 92, 255);
        return f;
    }
}
