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
}
