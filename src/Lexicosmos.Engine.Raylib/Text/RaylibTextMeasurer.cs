using System.Numerics;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>Measures text with the loaded font, so label bounds (and the picking boxes sized from them) match what is drawn.</summary>
sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly FontSet _fonts;

    public RaylibTextMeasurer(FontSet fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var font = _fonts.For(style);
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = MathF.Max(width, font.MeasureLine(line, fontSize).X);
            lines++;
        }
        return new Vector2(width, lines * fontSize * SdfFont.LineSpacing);
    }
}
