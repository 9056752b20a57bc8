using System.Security.Cryptography;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

/// <summary>Measurements on texture pixels that the content tests compare.</summary>
static class TextureProbe
{
    public static string Hash(Texture t) => Convert.ToHexString(SHA256.HashData(t.Pixels));

    /// <summary>Mean absolute RGB difference, 0 to 255, between two columns.</summary>
    public static double ColumnDifference(Texture t, int a, int b)
    {
        double sum = 0;
        for (int y = 0; y < t.Height; y++) sum += RgbDistance(t.GetPixel(a, y), t.GetPixel(b, y));
        return sum / t.Height;
    }

    /// <summary>Mean absolute RGB difference of every pair of neighbouring columns away from the seam.</summary>
    public static double TypicalNeighbourDifference(Texture t)
    {
        double sum = 0;
        int n = 0;
        for (int x = 1; x < t.Width - 2; x += Math.Max(1, t.Width / 64)) { sum += ColumnDifference(t, x, x + 1); n++; }
        return sum / n;
    }

    /// <summary>Mean absolute RGB difference between neighbouring pixels along one row, wrapping around.</summary>
    public static double RowStep(Texture t, int y)
    {
        double sum = 0;
        for (int x = 0; x < t.Width; x++) sum += RgbDistance(t.GetPixel(x, y), t.GetPixel((x + 1) % t.Width, y));
        return sum / t.Width;
    }

    /// <summary>Mean absolute alpha difference between two rows.</summary>
    public static double RowAlphaDifference(Texture t, int a, int b) =>
        Enumerable.Range(0, t.Width).Average(x => Math.Abs(t.GetPixel(x, a).A - t.GetPixel(x, b).A));

    /// <summary>A coarse grid of mean colours, for telling whether two pictures look alike.</summary>
    public static double[] Thumbnail(Texture t, int cols = 8, int rows = 4)
    {
        var cells = new double[cols * rows * 4];
        var counts = new int[cols * rows];
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                int c = y * rows / t.Height * cols + x * cols / t.Width;
                var p = t.GetPixel(x, y);
                cells[c * 4] += p.R; cells[c * 4 + 1] += p.G; cells[c * 4 + 2] += p.B; cells[c * 4 + 3] += p.A;
                counts[c]++;
            }
        }
        for (int c = 0; c < counts.Length; c++)
            for (int k = 0; k < 4; k++) cells[c * 4 + k] /= counts[c];
        return cells;
    }

    public static double ThumbnailDistance(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    /// <summary>The brightest channel or alpha in a square block.</summary>
    public static int MaxInBlock(Texture t, int x0, int y0, int size)
    {
        int max = 0;
        for (int y = y0; y < y0 + size; y++)
        {
            for (int x = x0; x < x0 + size; x++)
            {
                var p = t.GetPixel(x, y);
                max = Math.Max(max, Math.Max(Math.Max(p.R, p.G), Math.Max(p.B, p.A)));
            }
        }
        return max;
    }

    static double RgbDistance(Color32 a, Color32 b) => (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0;
}
