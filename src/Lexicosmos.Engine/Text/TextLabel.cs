using System.Numerics;

namespace Lexicosmos.Engine;

public enum FontStyle
{
    Normal,
    Bold,
}

public enum TextAlignment
{
    Center,
    Left,
    Right,
}

/// <summary>Measures rendered text; the window installs one that reads the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in font units for text at a font size (one unit per point of size).</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style);
}

/// <summary>Headless estimate from typical advance widths of a sans-serif face.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        float width = 0f, line = 0f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += Advance(ch) * (style == FontStyle.Bold ? 1.08f : 1f);
        }
        width = MathF.Max(width, line);
        return new Vector2(width * fontSize, lines * 1.17f * fontSize);
    }

    static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '\'' or '.' or ',' or '!' or '|' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.7f,
        _ => 0.6f,
    };
}

/// <summary>
/// A floating 3-D text label. It lies in its object's local x/y plane, readable from a camera looking
/// along the object's +z. One point of font size is <see cref="WorldUnitsPerPoint"/> local units.
/// </summary>
public sealed class TextLabel : Component
{
    public const float WorldUnitsPerPoint = 0.1f;

    string _text = "";
    float _fontSize = 36f;
    FontStyle _style = FontStyle.Normal;
    Vector3 _extents;
    bool _boundsStale = true;

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; _boundsStale = true; _unitStale = true; }
    }

    public float FontSize
    {
        get => _fontSize;
        set { _fontSize = value; _boundsStale = true; }
    }

    public FontStyle Style
    {
        get => _style;
        set { _style = value; _boundsStale = true; _unitStale = true; }
    }

    public Color32 Color = Color32.White;
    public TextAlignment HorizontalAlignment = TextAlignment.Center;
    public bool CenterVertically = true;
    /// <summary>Colour of the soft outline drawn behind the glyphs, for legibility over bright bodies.</summary>
    public Color32 OutlineColor = new(0, 0, 0, 160);

    /// <summary>
    /// Drawn flat on the screen by the label overlay, after the 3-D bodies, instead of in the 3-D pass:
    /// centred where its 3-D text would be, upright, and moved only to keep clear of the panels and of
    /// more important labels.
    /// </summary>
    public bool ScreenOverlay;
    /// <summary>The body the label names (a ringed label's ring goes round it).</summary>
    public Transform? Anchor;
    /// <summary>The body's reach in world units, which sizes the ring around it.</summary>
    public float AnchorLift;
    /// <summary>What the label names, in the words of whoever made it (a kind of element), for reports.</summary>
    public string? Kind;
    /// <summary>Place before labels of a higher number (the order of similarity to the searched word).</summary>
    public int Priority;
    /// <summary>How the label stands out among the others on screen; none by default.</summary>
    public LabelHighlight Highlight;
    /// <summary>True for any highlight: the label is placed first and never faded out.</summary>
    public bool Highlighted => Highlight != LabelHighlight.None;

    /// <summary>Where the overlay put the label in the last frame (pixels, top-left origin).</summary>
    public ScreenRect ScreenRect { get; internal set; }
    /// <summary>Pixel font size the overlay drew the label at.</summary>
    public float ScreenFontSize { get; internal set; }
    /// <summary>Opacity from 0 to 1 the overlay drew the label with; at 0.5 or more it counts as shown.</summary>
    public float ScreenOpacity { get; internal set; }
    /// <summary>Depth along the view axis of the label's anchor (for drawing far labels first).</summary>
    public float ScreenDepth { get; internal set; }
    /// <summary>The label's own screen point (pixels, top-left origin), where it is drawn unless it must slide.</summary>
    public System.Numerics.Vector2 ScreenSpot { get; internal set; }
    /// <summary>The anchor's screen point and its reach in pixels (for markers drawn around the body).</summary>
    public System.Numerics.Vector2 ScreenAnchor { get; internal set; }
    public float ScreenLift { get; internal set; }
    /// <summary>False when the overlay left the label out (behind the camera, inactive, or no room).</summary>
    public bool OnScreen { get; internal set; }
    internal int SlotChoice = -1;

    /// <summary>Width and height of the text at a font size of 1, for the overlay's sizing.</summary>
    public Vector2 UnitSize
    {
        get
        {
            if (_unitStale)
            {
                var measurer = OwnerInternal?.Scene?.TextMeasurer ?? DefaultMeasurer;
                _unitSize = _text.Length == 0 ? Vector2.Zero : measurer.Measure(_text, 100f, _style) / 100f;
                _unitStale = false;
            }
            return _unitSize;
        }
    }
    Vector2 _unitSize;
    bool _unitStale = true;

    /// <summary>Half sizes of the rendered text's bounding box in the label's own space.</summary>
    public Vector3 Extents
    {
        get
        {
            if (_boundsStale) ForceMeshUpdate();
            return _extents;
        }
    }

    /// <summary>Rebuilds the text layout at once so that <see cref="Extents"/> describes the current text.</summary>
    public void ForceMeshUpdate()
    {
        var measurer = OwnerInternal?.Scene?.TextMeasurer ?? DefaultMeasurer;
        Vector2 size = _text.Length == 0 ? Vector2.Zero : measurer.Measure(_text, _fontSize, _style);
        _extents = new Vector3(size.X * 0.5f * WorldUnitsPerPoint, size.Y * 0.5f * WorldUnitsPerPoint, 0f);
        _boundsStale = false;
        _unitStale = true;
    }

    static readonly ITextMeasurer DefaultMeasurer = new EstimatedTextMeasurer();

    /// <summary>
    /// Kept for the window backend that draws this label (its laid-out glyphs, kept while the text and its
    /// style stay); the engine itself never reads it.
    /// </summary>
    public object? DrawCache { get; set; }
}
