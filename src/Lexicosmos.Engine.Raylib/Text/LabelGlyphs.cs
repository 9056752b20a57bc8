namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>
/// A label's glyph quads in its own space, laid out once and kept on the label until its text, size,
/// style, alignment or font changes: labels rarely change, and laying them out every frame was most of
/// the per-label cost and garbage of a frame.
/// </summary>
sealed class LabelGlyphs
{
    readonly List<GlyphQuad> _quads = new();
    string _text = "";
    float _size;
    TextAlignment _alignment;
    bool _centerVertically;
    SdfFont? _font;
    int _generation;

    public static List<GlyphQuad> Of(TextLabel label, SdfFont font)
    {
        if (label.DrawCache is not LabelGlyphs cache)
        {
            cache = new LabelGlyphs();
            label.DrawCache = cache;
        }
        if (!ReferenceEquals(cache._text, label.Text) || cache._size != label.FontSize || cache._font != font || cache._generation != font.Generation ||
            cache._alignment != label.HorizontalAlignment || cache._centerVertically != label.CenterVertically)
        {
            LabelLayout.Layout(font, font.Prepare(label.Text), label.FontSize, label.HorizontalAlignment, label.CenterVertically, cache._quads);
            // Preparing may have added glyphs, so the generation is read after the layout.
            cache._generation = font.Generation;
            cache._text = label.Text;
            cache._size = label.FontSize;
            cache._font = font;
            cache._alignment = label.HorizontalAlignment;
            cache._centerVertically = label.CenterVertically;
        }
        return cache._quads;
    }
}
