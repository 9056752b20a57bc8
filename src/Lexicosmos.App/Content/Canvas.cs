using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// A float RGBA picture that generators paint in, row by row in parallel, before it becomes an
/// engine texture. Rows are independent, so the result does not depend on thread scheduling.
/// </summary>
public sealed class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector4[] Pixels { get; }

    public ref Vector4 this[int x, int y] => ref Pixels[y * Width + x];

    /// <summary>Paints every pixel from its column and row.</summary>
    public Canvas Fill(Func<int, int, Vector4> shade)
    {
        Parallel.For(0, Height, y =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++) Pixels[row + x] = shade(x, y);
        });
        return this;
    }

    /// <summary>
    /// Paints an equirectangular picture from the unit direction of each pixel's centre: u is the
    /// longitude, v the latitude with the top row at the north pole (+y).
    /// </summary>
    public Canvas FillSphere(Func<Vector3, Vector4> shade) => Fill((x, y) => shade(Direction(x, y)));

    public Vector3 Direction(int x, int y) => SphereDirection((x + 0.5f) / Width, (y + 0.5f) / Height);

    public static Vector3 SphereDirection(float u, float v)
    {
        float lon = u * MathF.Tau;
        float lat = (0.5f - v) * MathF.PI;
        float c = MathF.Cos(lat);
        return new Vector3(c * MathF.Cos(lon), MathF.Sin(lat), c * MathF.Sin(lon));
    }

    /// <summary>
    /// The engine texture. A tiny ordered dither keeps the dark gradients of space from banding;
    /// it is a hash of the pixel, so the bytes are the same on every run.
    /// </summary>
    public Texture ToTexture(string name, int ditherSeed = 1)
    {
        var bytes = new byte[Width * Height * 4];
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                var c = Pixels[i];
                float d = ContentRandom.Hash(x, y, ditherSeed) - 0.5f;
                bytes[i * 4] = ToByte(c.X, d);
                bytes[i * 4 + 1] = ToByte(c.Y, d);
                bytes[i * 4 + 2] = ToByte(c.Z, d);
                bytes[i * 4 + 3] = ToByte(c.W, 0f);
            }
        });
        return new Texture(name, Width, Height, bytes);
    }

    static byte ToByte(float v, float dither)
    {
        float f = v * 255f + dither;
        if (!(f > 0f)) return 0;
        return f >= 255f ? (byte)255 : (byte)(f + 0.5f);
    }
}
