using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>A picture of the screen or a saved frame: 8-bit RGB, rows from the top.</summary>
public sealed class Picture
{
    readonly byte[] _rgb;

    public Picture(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("The pixels do not match the size.");
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>How many different colours the picture holds (a blank or failed frame has very few).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgb.Length; i += 3) seen.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>Share of pixels, 0 to 1, that differ from the other picture's by more than a small amount.</summary>
    public double DifferenceFrom(Picture other)
    {
        if (other.Width != Width || other.Height != Height) return 1;
        long differing = 0;
        for (int i = 0; i < _rgb.Length; i += 3)
        {
            int d = Math.Abs(_rgb[i] - other._rgb[i]) + Math.Abs(_rgb[i + 1] - other._rgb[i + 1]) + Math.Abs(_rgb[i + 2] - other._rgb[i + 2]);
            if (d > 24) differing++;
        }
        return differing / (double)(Width * Height);
    }

    /// <summary>
    /// Groups of pixels that match, joined when they lie within <paramref name="gap"/> pixels of each
    /// other (the letters of one word make one group), largest first, with their bounding boxes.
    /// </summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height, int Pixels)> FindGroups(Func<byte, byte, byte, bool> match, int gap = 6, int minPixels = 10)
    {
        var hits = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                hits[y * Width + x] = match(r, g, b);
            }
        }
        var seen = new bool[Width * Height];
        var groups = new List<(int, int, int, int, int)>();
        var stack = new Stack<int>();
        for (int start = 0; start < hits.Length; start++)
        {
            if (!hits[start] || seen[start]) continue;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                int px = p % Width, py = p / Width;
                count++;
                minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
                minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
                for (int y = Math.Max(0, py - gap); y <= Math.Min(Height - 1, py + gap); y++)
                {
                    for (int x = Math.Max(0, px - gap); x <= Math.Min(Width - 1, px + gap); x++)
                    {
                        int q = y * Width + x;
                        if (hits[q] && !seen[q])
                        {
                            seen[q] = true;
                            stack.Push(q);
                        }
                    }
                }
            }
            if (count >= minPixels) groups.Add((minX, minY, maxX - minX + 1, maxY - minY + 1, count));
        }
        return groups.OrderByDescending(g => g.Item5).ToList();
    }

    /// <summary>Reads a PNG (or any picture raylib reads).</summary>
    public static unsafe Picture Load(string path)
    {
        Image image = RL.LoadImage(path);
        try
        {
            if (image.Width <= 0) throw new InvalidDataException($"{path} is not a readable picture.");
            Color* pixels = RL.LoadImageColors(image);
            var rgb = new byte[image.Width * image.Height * 3];
            for (int i = 0; i < image.Width * image.Height; i++)
            {
                rgb[3 * i] = pixels[i].R;
                rgb[3 * i + 1] = pixels[i].G;
                rgb[3 * i + 2] = pixels[i].B;
            }
            RL.UnloadImageColors(pixels);
            return new Picture(image.Width, image.Height, rgb);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the picture as a PNG (to look at when a test fails).</summary>
    public unsafe void Save(string path)
    {
        fixed (byte* data = _rgb)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            RL.ExportImage(image, path);
        }
    }
}
