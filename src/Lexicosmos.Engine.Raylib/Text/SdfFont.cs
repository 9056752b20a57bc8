using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>
/// One face of the font as signed-distance glyphs: crisp at every size, in 3-D and on the UI alike.
/// The glyph data lives in CPU memory and serves measuring without a window; the atlas texture is made
/// only when a window (GL context) exists. Characters the face lacks are looked up once in the system's
/// fonts (<see cref="FontFallback"/>) and added to the atlas when one has them; the rest are drawn as a
/// missing-glyph box (□), never as "?".
/// </summary>
sealed unsafe class SdfFont : IDisposable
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

    /// <summary>Drawn for a character no installed font has.</summary>
    public const char MissingGlyph = '\u25A1';

    readonly Dictionary<int, int> _indexOf = new();
    readonly int _fallback;
    readonly bool _bold;
    // Characters already looked up in the system's fonts, found or not: each is asked about once.
    readonly HashSet<int> _lookedUp = new();
    // Texts with characters no font has, and the same texts with those drawn as the box.
    readonly Dictionary<string, string> _boxed = new();
    Font _font;
    readonly FaceMetrics? _metrics;

    SdfFont(string name, Font font, bool bold, FaceMetrics? metrics)
    {
        _metrics = metrics;
        Name = name;
        _font = font;
        _bold = bold;
        for (int i = 0; i < font.GlyphCount; i++) _indexOf.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _indexOf.TryGetValue(MissingGlyph, out int box) ? box : 0;
    }

    /// <summary>Where the lookups of missing characters are reported.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Goes up each time glyphs are added, so laid-out text made before is laid out again.</summary>
    public int Generation { get; private set; }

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
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x25A1, 0x25B2, 0x25BC]);
        return list.ToArray();
    }

    /// <summary>The atlas made off the window's thread, kept until <see cref="UploadAtlas"/> makes its texture.</summary>
    Image _pendingAtlas;

    /// <summary>
    /// Loads a TrueType file; makes the atlas texture too when <paramref name="upload"/> (needs a window).
    /// With <paramref name="keepAtlas"/> (and no upload) the atlas is kept for <see cref="UploadAtlas"/>, so
    /// the slow part can run on another thread while the window opens.
    /// </summary>
    public static SdfFont Load(string path, bool upload, bool bold = false, bool keepAtlas = false)
    {
        byte[] data = File.ReadAllBytes(path);
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        // raylib warns about every accented capital taller than the nominal size; the atlas is sized for them anyway.
        // (A background load keeps the level down for all its faces at once.)
        if (!keepAtlas) RL.SetTraceLogLevel(TraceLogLevel.Error);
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
        if (!keepAtlas) RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var loaded = new SdfFont(Path.GetFileNameWithoutExtension(path), font, bold, FaceMetrics.Read(data));
        if (!upload && keepAtlas) loaded._pendingAtlas = atlas;
        else RL.UnloadImage(atlas);
        return loaded;
    }

    /// <summary>Makes the texture of an atlas kept by <see cref="Load"/> (on the window's thread).</summary>
    public void UploadAtlas()
    {
        if (_pendingAtlas.Data == null) return;
        _font.Texture = RL.LoadTextureFromImage(_pendingAtlas);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        RL.UnloadImage(_pendingAtlas);
        _pendingAtlas = default;
    }

    static bool Known(Dictionary<int, int> indexOf, int codepoint) => codepoint < 32 || indexOf.ContainsKey(codepoint);

    /// <summary>
    /// The text as it can be drawn: characters the atlas lacks are first looked up in the system's fonts
    /// (once each) and added; any still missing become the missing-glyph box. The same string comes back
    /// when nothing is missing, so the common case costs one pass and no garbage.
    /// </summary>
    public string Prepare(string text)
    {
        bool complete = true;
        foreach (var rune in text.EnumerateRunes())
            if (!Known(_indexOf, rune.Value)) { complete = false; break; }
        if (complete) return text;

        List<int>? fresh = null;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (Known(_indexOf, c) || !_lookedUp.Add(c)) continue;
            (fresh ??= new()).Add(c);
        }
        if (fresh != null) AddFromSystemFonts(fresh);

        if (_boxed.TryGetValue(text, out string? boxed)) return boxed;
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Known(_indexOf, rune.Value)) sb.Append(rune.ToString());
            else sb.Append(MissingGlyph);
        }
        boxed = sb.ToString();
        if (_boxed.Count > 512) _boxed.Clear();
        _boxed[text] = boxed;
        return boxed;
    }

    /// <summary>Adds the glyphs of these characters from the system font that has them, when there is one.</summary>
    void AddFromSystemFonts(List<int> wanted)
    {
        var face = FontFallback.Match(wanted, _bold, Log);
        int[] covered = face is null ? [] : wanted.Where(face.Covers).ToArray();
        var lacking = wanted.Except(covered).ToList();
        if (lacking.Count > 0)
            Log?.Invoke($"No installed font has {string.Join(", ", lacking.Select(c => $"U+{c:X4}"))}; drawn as a box.");
        if (face is null || covered.Length == 0) return;
        byte[] data;
        try { data = FontCollection.Face(File.ReadAllBytes(face.File), face.Index); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log?.Invoke($"The fallback font {face.File} could not be read ({e.Message}); its characters are drawn as boxes.");
            return;
        }
        // Loaded at the pixel height that gives the fallback face the bundled face's em, and moved so both
        // share a baseline. Cubic (CFF) outlines, as the Noto CJK faces have, lose their curves in the
        // distance-field maker: those glyphs are loaded as plain coverage, which the text shader draws too.
        var theirs = FaceMetrics.Read(data);
        float size = BaseSize, lift = 0f;
        if (theirs is { } t && _metrics is { } m)
        {
            size = BaseSize * t.LineEms / m.LineEms;
            lift = size / t.LineEms * t.AscentEms - BaseSize / m.LineEms * m.AscentEms;
        }
        var type = theirs is { Cubic: true } ? FontType.Default : FontType.Sdf;
        GlyphInfo* added;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* d = data)
        fixed (int* c = covered)
            added = RL.LoadFontData(d, data.Length, (int)MathF.Round(size), c, covered.Length, type);
        if (added == null)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            Log?.Invoke($"No glyphs could be read from the fallback font {face.File}; its characters are drawn as boxes.");
            return;
        }

        // One glyph list and one atlas for both faces; the glyph images move to the new list.
        int count = _font.GlyphCount + covered.Length;
        var merged = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < _font.GlyphCount; i++) merged[i] = _font.Glyphs[i];
        for (int i = 0; i < covered.Length; i++)
        {
            var g = added[i];
            g.OffsetY -= (int)MathF.Round(lift);
            merged[_font.GlyphCount + i] = g;
        }
        RL.MemFree(added);
        RL.MemFree(_font.Glyphs);
        Rectangle* recs = null;
        Image atlas = RL.GenImageFontAtlas(merged, &recs, count, BaseSize, AtlasPadding, 0);
        if (_font.Recs != null) RL.MemFree(_font.Recs);
        _font.Glyphs = merged;
        _font.Recs = recs;
        _font.GlyphCount = count;
        if (_font.Texture.Id != 0)
        {
            // Text already queued this frame still points at the old atlas: draw it before the atlas goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(_font.Texture);
            _font.Texture = RL.LoadTextureFromImage(atlas);
            RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        RL.UnloadImage(atlas);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        for (int i = count - covered.Length; i < count; i++) _indexOf.TryAdd(merged[i].Value, i);
        _boxed.Clear();
        Generation++;
        Log?.Invoke($"{covered.Length} characters beyond those the app loads at start from its own {Name} are drawn from {face.Description}: {Sample(covered)}.");
    }

    /// <summary>The first few characters of a list as U+ codes, for the log.</summary>
    static string Sample(int[] codepoints) =>
        string.Join(", ", codepoints.Take(6).Select(c => $"U+{c:X4}")) + (codepoints.Length > 6 ? ", …" : "");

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
        line.Length == 0 ? new Vector2(0, size) : RL.MeasureTextEx(_font, Prepare(line), size, 0f);

    /// <summary>Width of one line at a size, summed from glyph advances (the layout's own rule).</summary>
    public float LineWidth(string line, float size)
    {
        float w = 0;
        foreach (var rune in Prepare(line).EnumerateRunes()) w += Advance(IndexOf(rune.Value));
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
