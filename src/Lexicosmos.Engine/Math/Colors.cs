namespace Lexicosmos.Engine;

/// <summary>A colour of four bytes: red, green, blue, alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Yellow = new(255, 255, 0, 255);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    public static Color32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Screen rectangle in pixels, origin top left, y growing downwards (UI and GUI space).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(ScreenRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>True when this rectangle lies wholly inside <paramref name="o"/>.</summary>
    public bool Inside(ScreenRect o) => X >= o.X && Y >= o.Y && Right <= o.Right && Bottom <= o.Bottom;

    /// <summary>The rectangle grown by <paramref name="d"/> on every side.</summary>
    public ScreenRect Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);

    /// <summary>The smallest rectangle holding both.</summary>
    public ScreenRect Union(ScreenRect o)
    {
        float x = MathF.Min(X, o.X), y = MathF.Min(Y, o.Y);
        return new ScreenRect(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>A rectangle of a size centred on a point.</summary>
    public static ScreenRect Centered(System.Numerics.Vector2 c, float w, float h) => new(c.X - w / 2, c.Y - h / 2, w, h);
}
