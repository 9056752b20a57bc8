using System.Numerics;
using Lexicosmos.Engine.Raylib.Rendering;
using Lexicosmos.Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.UI;

/// <summary>
/// Flat drawing on the screen overlay, top-left origin: rounded boxes, pictures and text. Text comes
/// from the distance-field atlas through a small shader, so every UI size stays sharp; without the
/// font files it falls back to raylib's built-in font.
/// </summary>
sealed class UiPainter : IDisposable
{
    readonly FontSet? _fonts;
    readonly GpuTextures _textures;
    readonly Shader _textShader, _outlinedShader;
    readonly bool _hasShader, _hasOutlined;
    readonly int _outlineLoc;
    Vector4 _outline = new(float.NaN);

    public UiPainter(FontSet? fonts, GpuTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
        if (fonts is { Regular.HasTexture: true })
        {
            _textShader = RL.LoadShaderFromMemory(ShaderSources.UiTextVertex, ShaderSources.UiTextFragment);
            _hasShader = _textShader.Id != 0 && _textShader.Id != Rlgl.GetShaderIdDefault();
            _outlinedShader = RL.LoadShaderFromMemory(ShaderSources.UiTextVertex, ShaderSources.UiOutlinedTextFragment);
            _hasOutlined = _hasShader && _outlinedShader.Id != 0 && _outlinedShader.Id != Rlgl.GetShaderIdDefault();
            if (_hasOutlined) _outlineLoc = RL.GetShaderLocation(_outlinedShader, "uOutline");
        }
    }

    public GpuTextures Textures => _textures;

    public static Color C(Color32 c) => new(c.R, c.G, c.B, c.A);

    public static Rectangle R(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    static float Roundness(ScreenRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    public void Box(ScreenRect r, Color32 color, float radius)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (radius > 0.5f) RL.DrawRectangleRounded(R(r), Roundness(r, radius), 10, C(color));
        else RL.DrawRectangleRec(R(r), C(color));
    }

    public void Border(ScreenRect r, Color32 color, float radius, float thickness)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (radius > 0.5f) RL.DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), 10, thickness, C(color));
        else RL.DrawRectangleLinesEx(R(r), thickness, C(color));
    }

    /// <summary>Draws a picture into a rectangle, optionally fitted inside it with its aspect ratio.</summary>
    public void Picture(Lexicosmos.Engine.Texture texture, ScreenRect r, Color32 tint, bool preserveAspect)
    {
        var gpu = _textures.Get(texture);
        var dest = r;
        if (preserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            float s = MathF.Min(r.Width / texture.Width, r.Height / texture.Height);
            float w = texture.Width * s, h = texture.Height * s;
            dest = new ScreenRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        RL.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height), R(dest), Vector2.Zero, 0f, C(tint));
    }

    public float Measure(string text, float size, FontStyle style = FontStyle.Normal)
    {
        if (text.Length == 0) return 0;
        if (_fonts is null) return RL.MeasureTextEx(RL.GetFontDefault(), text, size, size / 10f).X;
        return _fonts.For(style).LineWidth(text, size);
    }

    bool _inLines, _inOutlined;

    /// <summary>
    /// Lines drawn until <see cref="EndLines"/> share one switch to the text shader: each switch makes raylib
    /// draw what it has gathered, so hundreds of labels drawn one switch each cost hundreds of draw calls.
    /// Only text may be drawn in between. Text is drawn without multisampling: its shader smooths its edges.
    /// </summary>
    public void BeginLines()
    {
        if (_inLines || _fonts is null || !_hasShader) return;
        BeginText(_textShader);
        _inLines = true;
    }

    /// <summary>Like <see cref="BeginLines"/>, for <see cref="OutlinedLine"/> only.</summary>
    public void BeginOutlinedLines()
    {
        if (_inLines || _fonts is null || !_hasOutlined) return;
        BeginText(_outlinedShader);
        _inLines = _inOutlined = true;
    }

    public void EndLines()
    {
        if (!_inLines) return;
        EndText();
        _inLines = _inOutlined = false;
    }

    // Text is drawn without multisampling: its shader smooths its edges.
    static void BeginText(Shader shader)
    {
        RL.BeginShaderMode(shader);
        GlCapabilities.Multisample(false);
    }

    static void EndText()
    {
        RL.EndShaderMode();
        GlCapabilities.Multisample(true);
    }

    /// <summary>
    /// A line of text with a dark outline a pixel wide (or 1/22 of the size, when that is more) around it.
    /// Between <see cref="BeginOutlinedLines"/> and <see cref="EndLines"/> it is drawn in one pass; the
    /// batch is only cut where the outline's colour, or its opacity relative to the text's, changes.
    /// Elsewhere it is four shifted copies in the outline's colour under the text.
    /// </summary>
    public unsafe void OutlinedLine(string text, Vector2 topLeft, float size, Color32 color, Color32 outline, FontStyle style = FontStyle.Normal)
    {
        if (text.Length == 0 || (color.A == 0 && outline.A == 0)) return;
        if (!_inOutlined || color.A == 0)
        {
            float k = MathF.Max(1f, size / 22f);
            Line(text, topLeft + new Vector2(-k, 0), size, outline, style);
            Line(text, topLeft + new Vector2(k, 0), size, outline, style);
            Line(text, topLeft + new Vector2(0, -k), size, outline, style);
            Line(text, topLeft + new Vector2(0, k), size, outline, style);
            Line(text, topLeft, size, color, style);
            return;
        }
        var wanted = new Vector4(outline.R / 255f, outline.G / 255f, outline.B / 255f, outline.A / (float)color.A);
        if (wanted != _outline)
        {
            Rlgl.DrawRenderBatchActive();
            RL.SetShaderValue(_outlinedShader, _outlineLoc, wanted, ShaderUniformDataType.Vec4);
            _outline = wanted;
        }
        var font = _fonts!.For(style);
        RL.DrawTextEx(font.Font, font.Prepare(text), topLeft, size, 0f, C(color));
    }

    /// <summary>One line of text with its top-left corner at a point.</summary>
    public void Line(string text, Vector2 topLeft, float size, Color32 color, FontStyle style = FontStyle.Normal)
    {
        if (text.Length == 0 || color.A == 0) return;
        if (_fonts is null || !_hasShader)
        {
            RL.DrawTextEx(RL.GetFontDefault(), text, topLeft, size, size / 10f, C(color));
            return;
        }
        var font = _fonts.For(style);
        text = font.Prepare(text);
        if (_inLines)
        {
            RL.DrawTextEx(font.Font, text, topLeft, size, 0f, C(color));
            return;
        }
        BeginText(_textShader);
        RL.DrawTextEx(font.Font, text, topLeft, size, 0f, C(color));
        EndText();
    }

    /// <summary>Text in a rectangle: wrapped between words when asked, placed by one of nine anchors.</summary>
    public void Block(string text, ScreenRect r, float size, Color32 color, TextAnchor anchor, bool wrap,
        FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var lines = WrappedLines(text, r.Width, size, style, wrap);
        float lineHeight = size * SdfFont.LineSpacing;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) / 2,
            _ => r.Y + r.Height - blockHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            float w = Measure(line, size, style);
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) / 2,
                _ => r.X + r.Width - w,
            };
            Line(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color, style);
            y += lineHeight;
        }
    }

    readonly record struct WrapKey(string Text, float Width, float Size, FontStyle Style, bool Wrap);

    // Texts on screen rarely change between frames: their lines are worked out once, not every frame.
    // The cache starts again when it grows past what one screen shows, so changing texts cannot fill it.
    readonly Dictionary<WrapKey, List<string>> _wrapped = new();
    const int MaxWrapped = 512;

    List<string> WrappedLines(string text, float width, float size, FontStyle style, bool wrap)
    {
        var key = new WrapKey(text, width, size, style, wrap);
        if (_wrapped.TryGetValue(key, out var lines)) return lines;
        if (_wrapped.Count >= MaxWrapped) _wrapped.Clear();
        lines = TextWrap.Lines(text, width, wrap, s => Measure(s, size, style));
        _wrapped[key] = lines;
        return lines;
    }

    public void Dispose()
    {
        if (_hasShader) RL.UnloadShader(_textShader);
        if (_hasOutlined) RL.UnloadShader(_outlinedShader);
    }
}
