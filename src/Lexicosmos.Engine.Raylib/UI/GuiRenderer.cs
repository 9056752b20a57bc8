/*
 * Replays a list of recorded GUI commands in list order, so later ones paint over earlier ones.
 * Draw picks colours and layout per command kind and leaves shapes and text to the shared
 * UiPainter; sliders go through DrawSlider. Nothing is kept between calls.
 */
using System.Numerics;

namespace Lexicosmos.Engine.Raylib.UI;

/// <summary>Paints what an immediate-mode GUI pass recorded: buttons, labels and horizontal sliders.</summary>
sealed class GuiRenderer
{
    public const float FontSize = 17f;

    static readonly Color32 ButtonColor = new(36, 46, 82, 225);
    static readonly Color32 ButtonHover = new(58, 74, 124, 240);
    static readonly Color32 ButtonHeld = new(24, 30, 56, 255);
    static readonly Color32 Track = new(20, 26, 50, 220);
    static readonly Color32 Fill = new(96, 150, 255, 230);
    static readonly Color32 Thumb = new(225, 232, 255, 255);
    static readonly Color32 Shadow = new(0, 0, 0, 170);

    readonly UiPainter _paint;

    public GuiRenderer(UiPainter paint) => _paint = paint;

    /// <param name="mouse">Pointer in top-left-origin pixels, for hover colours.</param>
    public void Draw(IReadOnlyList<GuiCommand> commands, Vector2 mouse)
    {
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case GuiCommandKind.Button:
                    // Hot is tested before the pointer, so a hot button keeps the held colour even
                    // when the pointer is outside it.
                    var color = c.Hot ? ButtonHeld : c.Rect.Contains(mouse) ? ButtonHover : ButtonColor;
                    _paint.Box(c.Rect, color, 6);
                    _paint.Block(c.Text, c.Rect, FontSize, Color32.White, TextAnchor.MiddleCenter, false);
                    break;
                case GuiCommandKind.Label:
                    // Only the position shifts: with the width unchanged, the shadow wraps into
                    // the same lines as the white text painted over it.
                    var shadow = c.Rect with { X = c.Rect.X + 1, Y = c.Rect.Y + 1 };
                    _paint.Block(c.Text, shadow, FontSize, Shadow, TextAnchor.UpperLeft, true);
                    _paint.Block(c.Text, c.Rect, FontSize, Color32.White, TextAnchor.UpperLeft, true);
                    break;
                case GuiCommandKind.Slider:
                    DrawSlider(c);
                    break;
            }
        }
    }

    void DrawSlider(GuiCommand c)
    {
        var r = c.Rect;
        // An empty range gives 0 instead of dividing by zero. Value 2.5 in 0 to 10 gives 0.25, a
        // 50-pixel fill on a 200-pixel track.
        float t = c.Max == c.Min ? 0 : Math.Clamp((c.Value - c.Min) / (c.Max - c.Min), 0, 1);
        float trackH = 6, thumbW = 14, thumbH = MathF.Min(r.Height, 24);
        float cy = r.Y + r.Height / 2;
        _paint.Box(new ScreenRect(r.X, cy - trackH / 2, r.Width, trackH), Track, trackH / 2);
        _paint.Box(new ScreenRect(r.X, cy - trackH / 2, r.Width * t, trackH), Fill, trackH / 2);
        float x = r.X + r.Width * t;
        // Centred on the value, so at either end half the thumb, 7 pixels, sticks out past the
        // rectangle.
        _paint.Box(new ScreenRect(x - thumbW / 2, cy - thumbH / 2, thumbW, thumbH), c.Hot ? Fill : Thumb, 5);
    }
}
