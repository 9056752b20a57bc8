using System.Numerics;
using Lexicosmos.Engine.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// Draws the overlay labels where the scene's label overlay placed them: after the 3-D bodies and
/// before the panels, far labels first so nearer ones lie on top, each with a dark outline for
/// legibility over bright bodies. The emphasised (searched) word also gets a ring around its body.
/// All the text goes through one switch to the outlined-text shader, so raylib draws it in a few large
/// batches, and each label's outline is drawn with its text in one pass rather than as four more copies.
/// </summary>
sealed class LabelOverlayRenderer
{
    static readonly Comparison<TextLabel> FarFirst = (a, b) => b.ScreenDepth.CompareTo(a.ScreenDepth);

    readonly UiPainter _paint;
    readonly List<TextLabel> _drawn = new();

    public LabelOverlayRenderer(UiPainter paint) => _paint = paint;

    public void Draw(Scene scene)
    {
        _drawn.Clear();
        foreach (var label in scene.Labels.Placed)
            if (label.OnScreen || label.ScreenOpacity > 0.01f) _drawn.Add(label);
        _drawn.Sort(FarFirst);
        _paint.BeginOutlinedLines();
        foreach (var label in _drawn)
        {
            float opacity = Math.Clamp(label.ScreenOpacity, 0f, 1f);
            if (opacity <= 0.01f) continue;
            if (label.Highlight == LabelHighlight.Ring)
            {
                // Shapes need the plain shader; the text after them goes on in a new batch.
                _paint.EndLines();
                Ring(label, opacity);
                _paint.BeginOutlinedLines();
            }
            var at = new Vector2(MathF.Round(label.ScreenRect.X), MathF.Round(label.ScreenRect.Y));
            _paint.OutlinedLine(label.Text, at, label.ScreenFontSize, Fade(label.Color, opacity), Fade(label.OutlineColor, opacity), label.Style);
        }
        _paint.EndLines();
    }

    static void Ring(TextLabel label, float opacity)
    {
        float radius = LabelOverlay.RingRadius(label);
        var c = Fade(label.Color, opacity * 0.85f);
        RL.DrawRing(label.ScreenAnchor, radius, radius + 2.5f, 0, 360, 48, UiPainter.C(c));
        RL.DrawRing(label.ScreenAnchor, radius + 5f, radius + 6f, 0, 360, 48, UiPainter.C(Fade(label.Color, opacity * 0.35f)));
    }

    static Color32 Fade(Color32 c, float opacity) => c with { A = (byte)Math.Clamp(c.A * opacity, 0, 255) };
}
