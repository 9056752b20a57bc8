using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>
/// Small flag pictures for the language dropdown, drawn in code. Their names carry a sort prefix
/// ("1.English") that the dropdown strips.
/// </summary>
public static class FlagTextures
{
    public const int Width = 48;
    public const int Height = 32;

    static readonly Color32 White = new(255, 255, 255, 255);
    static readonly Color32 Red = new(206, 17, 38, 255);
    static readonly Color32 Blue = new(0, 85, 164, 255);
    static readonly Color32 Black = new(0, 0, 0, 255);
    static readonly Color32 Gold = new(255, 206, 0, 255);
    static readonly Color32 Yellow = new(255, 196, 0, 255);
    static readonly Color32 Green = new(0, 146, 70, 255);

    /// <summary>The flags in the order the dropdown lists them.</summary>
    public static Texture[] All() =>
    [
        English(),
        Stripes("2.Español", vertical: false, (Red, 1), (Yellow, 2), (Red, 1)),
        Stripes("3.Français", vertical: true, (Blue, 1), (White, 1), (Red, 1)),
        Stripes("4.Deutsch", vertical: false, (Black, 1), (Red, 1), (Gold, 1)),
        Stripes("5.Italiano", vertical: true, (Green, 1), (White, 1), (Red, 1)),
    ];

    /// <summary>St George's cross: a red cross on white.</summary>
    static Texture English()
    {
        var t = new Texture("1.English", Width, Height);
        int half = 3;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool cross = Math.Abs(x - Width / 2) < half || Math.Abs(y - Height / 2) < half;
                t.SetPixel(x, y, cross ? Red : White);
            }
        }
        return t;
    }

    /// <summary>Bands of colour with relative widths, left to right or top to bottom.</summary>
    static Texture Stripes(string name, bool vertical, params (Color32 color, int weight)[] bands)
    {
        var t = new Texture(name, Width, Height);
        int total = bands.Sum(b => b.weight);
        int length = vertical ? Width : Height;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int along = vertical ? x : y;
                float at = (along + 0.5f) * total / length;
                int acc = 0;
                var color = bands[^1].color;
                foreach (var (c, w) in bands)
                {
                    acc += w;
                    if (at < acc) { color = c; break; }
                }
                t.SetPixel(x, y, color);
            }
        }
        return t;
    }
}
