using System.Numerics;
using System.Text;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>One glyph quad of a laid-out label: corners in the label's local plane (y up) and atlas coordinates.</summary>
readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);

/// <summary>
/// Places the glyphs of a 3-D label in its local x/y plane, x to the right and y up, in local units
/// (<see cref="TextLabel.WorldUnitsPerPoint"/> per point of size). Lines are aligned about x = 0; the
/// block is centred on y = 0 or hangs below it. The same advances as the measurer are used, so the
/// drawn text fills the label's extents.
/// </summary>
static class LabelLayout
{
    public static void Layout(SdfFont font, string text, float fontSize, TextAlignment alignment, bool centerVertically,
        List<GlyphQuad> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        float unit = TextLabel.WorldUnitsPerPoint;
        float scale = fontSize / SdfFont.BaseSize;
        float lineHeight = fontSize * SdfFont.LineSpacing;
        string[] lines = text.Split('\n');
        float top = centerVertically ? lines.Length * lineHeight * 0.5f : 0f;
        float texW = MathF.Max(1, font.TextureWidth), texH = MathF.Max(1, font.TextureHeight);
        int pad = font.Font.GlyphPadding;

        for (int li = 0; li < lines.Length; li++)
        {
            string line = lines[li];
            float width = font.LineWidth(line, fontSize);
            float x = alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            float lineTop = top - li * lineHeight;
            foreach (var rune in line.EnumerateRunes())
            {
                int index = font.IndexOf(rune.Value);
                var rect = font.Rect(index);
                var glyph = font.Glyph(index);
                if (rect.Width > 0 && rect.Height > 0 && !Rune.IsWhiteSpace(rune))
                {
                    float left = x + (glyph.OffsetX - pad) * scale;
                    float right = left + (rect.Width + 2 * pad) * scale;
                    float upper = lineTop - (glyph.OffsetY - pad) * scale;
                    float lower = upper - (rect.Height + 2 * pad) * scale;
                    output.Add(new GlyphQuad(
                        new Vector2(left, lower) * unit, new Vector2(right, upper) * unit,
                        new Vector2((rect.X - pad) / texW, (rect.Y - pad) / texH),
                        new Vector2((rect.X + rect.Width + pad) / texW, (rect.Y + rect.Height + pad) / texH)));
                }
                x += font.Advance(index) * scale;
            }
        }
    }
}
