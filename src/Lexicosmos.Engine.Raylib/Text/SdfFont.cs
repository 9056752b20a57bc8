using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>
/// One face of the font as signed-distance glyphs: crisp at every size, in 3-D and on the UI alike.
/// The glyph data lives in CPU memory and serves measuring without a window; the atlas texture is made
/// only when a window (GL context) exists.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>Pixel height the distance field is made at; the field reaches a few pixels beyond each glyph.</summary>
    public const int BaseSize = 40;

    /// <summary>
    /// Space between glyphs in the atlas. It is wider than the margin drawn around each glyph
    /// (<see cref="DrawnPadding"/>), so the label shader's halo, which looks a few pixels further out,
    /// never reaches a neighbour's field.
    /// </summary>
    public const int AtlasPadding = 4;

    /// <summary>Atlas pixels drawn around each glyph's own rectangle (which already holds the field's margin).</summary>
    public const int DrawnPadding = 1;

    /// <summary>Lines of text are one font size apart: raylib scales a face so that ascent to descent is the size.</summary>
    public const float LineSpacing = 1.0f;

    readonly Dictionary<int, int> _indexOf = new();
    readonly int _fallback;
    Font _font;

    SdfFont(string name, Font font)
    {
        Name = name;
        _font = font;
        for (int i = 0; i < font.GlyphCount; i++) _indexOf.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _indexOf.TryGetValue('?', out int q) ? q : 0;
    }

    public string Name { get; }
    public Font Font => _font;
    public bool HasTexture => _font.Texture.Id != 0;
    public uint TextureId => _font.Texture.Id;
    public int GlyphCount => _font.GlyphCount;
    public int TextureWidth => _font.Texture.Width;
    public int TextureHeight => _font.Texture.Height;

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A, and the punctuation and arrows the UI uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x25B2, 0x25BC]);
        return list.ToArray();
    }

    /// <summary>Loads a TrueType file; makes the atlas texture too when <paramref name="upload"/> (needs a window).</summary>
    public static SdfFont Load(string path, bool upload)
    {
        byte[] data = File.ReadAllBytes(path);
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        // raylib warns about every accented capital taller than the nominal size; the atlas is sized for them anyway.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Sdf);
        if (glyphs == null) throw new InvalidDataException($"No glyphs could be read from {path}.");

        Rectangle* recs = null;
        Image atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, AtlasPadding, 0);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = DrawnPadding,
            Glyphs = glyphs,
            Recs = recs,
        };
        if (upload)
        {
            font.Texture = RL.LoadTextureFromImage(atlas);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        RL.UnloadImage(atlas);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        return new SdfFont(Path.GetFileNameWithoutExtension(path), font);
    }

    public int IndexOf(int codepoint) => _indexOf.TryGetValue(codepoint, out int i) ? i : _fallback;

    public bool Has(int codepoint) => _indexOf.ContainsKey(codepoint);

    /// <summary>Advance of a glyph in atlas pixels (raylib's rule: the advance, or the glyph width when it has none).</summary>
    public float Advance(int index)
    {
        var g = _font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[index].Width;
    }

    public GlyphInfo Glyph(int index) => _font.Glyphs[index];
    public Rectangle Rect(int index) => _font.Recs[index];

    /// <summary>Width and height of one line at a size, from raylib's own measure.</summary>
    public Vector2 MeasureLine(string line, float size) =>
        line.Length == 0 ? new Vector2(0, size) : RL.MeasureTextEx(_font, line, size, 0f);

    /// <summary>Width of one line at a size, summed from glyph advances (the layout's own rule).</summary>
    public float LineWidth(string line, float size)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes()) w += Advance(IndexOf(rune.Value));
        return w * size / BaseSize;
    }

    public void Dispose()
    {
        if (_font.Texture.Id != 0) RL.UnloadTexture(_font.Texture);
        if (_font.Glyphs != null) RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        if (_font.Recs != null) RL.MemFree(_font.Recs);
        _font = default;
    }
}
