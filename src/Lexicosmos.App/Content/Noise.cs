using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lexicosmos.App.Content;

/// <summary>
/// Seeded 3-D gradient noise and its fractal sums. Textures that wrap onto spheres sample it at the
/// surface direction, so a panorama has no seam at u = 0/1 and no pinch at the poles.
/// </summary>
public sealed class Noise
{
    readonly int[] _perm = new int[512];

    public Noise(int seed)
    {
        var rng = new ContentRandom(seed);
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    /// <summary>Gradient noise, roughly in [−1, 1], zero at lattice points.</summary>
    public float Sample(float x, float y, float z)
    {
        int xi = FastFloor(x), yi = FastFloor(y), zi = FastFloor(z);
        float xf = x - xi, yf = y - yi, zf = z - zi;
        int X = xi & 255, Y = yi & 255, Z = zi & 255;
        float u = Fade(xf), v = Fade(yf), w = Fade(zf);
        // The table has 512 entries and every index below stays under 512 (255 + 255 + 1), so the
        // lookups skip bounds checks: this is the innermost loop of every texture.
        ref int p = ref MemoryMarshal.GetArrayDataReference(_perm);
        int a = Unsafe.Add(ref p, X) + Y, aa = Unsafe.Add(ref p, a) + Z, ab = Unsafe.Add(ref p, a + 1) + Z;
        int b = Unsafe.Add(ref p, X + 1) + Y, ba = Unsafe.Add(ref p, b) + Z, bb = Unsafe.Add(ref p, b + 1) + Z;
        float x1 = Lerp(Grad(Unsafe.Add(ref p, aa), xf, yf, zf), Grad(Unsafe.Add(ref p, ba), xf - 1, yf, zf), u);
        float x2 = Lerp(Grad(Unsafe.Add(ref p, ab), xf, yf - 1, zf), Grad(Unsafe.Add(ref p, bb), xf - 1, yf - 1, zf), u);
        float y1 = Lerp(x1, x2, v);
        float x3 = Lerp(Grad(Unsafe.Add(ref p, aa + 1), xf, yf, zf - 1), Grad(Unsafe.Add(ref p, ba + 1), xf - 1, yf, zf - 1), u);
        float x4 = Lerp(Grad(Unsafe.Add(ref p, ab + 1), xf, yf - 1, zf - 1), Grad(Unsafe.Add(ref p, bb + 1), xf - 1, yf - 1, zf - 1), u);
        float y2 = Lerp(x3, x4, v);
        return Lerp(y1, y2, w);
    }

    public float Sample(Vector3 p) => Sample(p.X, p.Y, p.Z);

    /// <summary>Fractal sum of octaves, normalised to roughly [−1, 1].</summary>
    public float Fbm(Vector3 p, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave is shifted so that the lattice zeros of the octaves do not line up at the origin.
            sum += amp * Sample(p.X + i * 17.31f, p.Y + i * 9.73f, p.Z + i * 5.19f);
            norm += amp;
            amp *= gain;
            p *= lacunarity;
        }
        return sum / norm * 1.6f;
    }

    /// <summary>Ridged fractal: sharp crests where the noise crosses zero, in [0, 1].</summary>
    public float Ridged(Vector3 p, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, weight = 1;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs(Sample(p.X + i * 17.31f, p.Y + i * 9.73f, p.Z + i * 5.19f));
            n *= n;
            n *= weight;
            weight = Math.Clamp(n * 2f, 0f, 1f);
            sum += amp * n;
            norm += amp;
            amp *= gain;
            p *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>A displacement field for domain warping: three decorrelated fractal sums.</summary>
    public Vector3 Warp(Vector3 p, int octaves) => new(
        Fbm(p, octaves),
        Fbm(new Vector3(p.X + 31.7f, p.Y - 12.9f, p.Z + 4.3f), octaves),
        Fbm(new Vector3(p.X - 8.1f, p.Y + 27.4f, p.Z - 19.6f), octaves));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int FastFloor(float v) { int i = (int)v; return v < i ? i - 1 : i; }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Lerp(float a, float b, float t) => a + t * (b - a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Grad(int hash, float x, float y, float z)
    {
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : (h == 12 || h == 14 ? x : z);
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }
}
