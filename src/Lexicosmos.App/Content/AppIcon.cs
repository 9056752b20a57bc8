using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// The app's icon, drawn from the same generated content as the galaxy: a ringed gas planet, lit from the
/// upper left, on a transparent square. Each size is ray-traced at its own resolution with 4×4 samples per
/// pixel, so small sizes stay crisp instead of being scaled down from a large one.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop asks for (hicolor theme folders).</summary>
    public static readonly IReadOnlyList<int> Sizes = [48, 128, 256];

    const int Samples = 4;
    const float PlanetRadius = 0.52f;
    const float RingInner = 1.25f, RingOuter = 1.85f;
    // The ring plane's tilt towards the viewer, and the sun's direction (towards the light).
    static readonly Vector3 RingNormal = Vector3.Normalize(new Vector3(-0.28f, 1f, 0.42f));
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.55f, 0.6f, 0.6f));

    /// <summary>The icon at one size (square, RGBA with a transparent background).</summary>
    public static Texture Render(int size)
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "Expected 16 to 1024 pixels.");
        var planet = GasPlanetGenerator.Generate(GasStyles.Planets[1]);
        var ring = RingGenerator.Generate(RingStyles.Rings[0]);
        var pixels = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // From -1 to 1 across the square, y up.
                        float u = ((x + (sx + 0.5f) / Samples) / size) * 2f - 1f;
                        float v = 1f - ((y + (sy + 0.5f) / Samples) / size) * 2f;
                        sum += Sample(planet, ring, u * 1.02f, v * 1.02f);
                    }
                }
                var c = sum / (Samples * Samples);
                int i = (y * size + x) * 4;
                // Premultiplied while summing; straight alpha in the file.
                float a = c.W;
                pixels[i] = Byte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = Byte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = Byte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = Byte(a);
            }
        });
        return new Texture($"icon-{size}", size, size, pixels);
    }

    /// <summary>Writes lexicosmos.png at every size into size-named folders (48x48/…), as a hicolor theme lays them out.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            string dir = Path.Combine(folder, $"{size}x{size}");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, "lexicosmos.png");
            PngEncoder.Save(Render(size), path);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Premultiplied colour and coverage of one ray through the point (u, v) of the square.</summary>
    static Vector4 Sample(Texture planet, Texture ring, float u, float v)
    {
        // Orthographic view along -z: the planet is a sphere at the origin, the ring a flat annulus through it.
        float r2 = (u * u + v * v) / (PlanetRadius * PlanetRadius);
        float planetZ = r2 <= 1f ? MathF.Sqrt(1f - r2) * PlanetRadius : float.NegativeInfinity;

        // Where the view ray (x = u, y = v, z running) meets the ring plane.
        float ringZ = float.NegativeInfinity;
        Vector4 ringColour = Vector4.Zero;
        if (MathF.Abs(RingNormal.Z) > 1e-4f)
        {
            float z = -(RingNormal.X * u + RingNormal.Y * v) / RingNormal.Z;
            var hit = new Vector3(u, v, z);
            float radius = hit.Length() / PlanetRadius;
            if (radius >= RingInner && radius <= RingOuter)
            {
                float along = (radius - RingInner) / (RingOuter - RingInner);
                var texel = Texel(ring, along, 0.3f);
                // The planet's shadow on the ring: the part of the ring behind the globe from the sun.
                float shade = InShadow(hit) ? 0.25f : 1f;
                float alpha = Math.Clamp(texel.W * 1.6f, 0f, 1f);
                ringColour = new Vector4(new Vector3(texel.X, texel.Y, texel.Z) * shade * alpha, alpha);
                ringZ = z;
            }
        }

        Vector4 planetColour = Vector4.Zero;
        if (planetZ > float.NegativeInfinity)
        {
            var n = Vector3.Normalize(new Vector3(u, v, planetZ));
            // Latitude from the ring's axis, so the bands lie along the ring.
            float lat = MathF.Asin(Math.Clamp(Vector3.Dot(n, RingNormal), -1f, 1f));
            var east = Vector3.Normalize(Vector3.Cross(RingNormal, Vector3.UnitZ));
            float lon = MathF.Atan2(Vector3.Dot(n, Vector3.Cross(east, RingNormal)), Vector3.Dot(n, east));
            var texel = Texel(planet, lon / MathF.Tau + 0.5f, 0.5f - lat / MathF.PI);
            float light = 0.12f + 0.95f * MathF.Max(0f, Vector3.Dot(n, Sun));
            // A thin bright rim where the sun grazes the edge.
            float rim = MathF.Pow(1f - n.Z, 3f) * MathF.Max(0f, Vector3.Dot(n, Sun)) * 0.6f;
            var col = new Vector3(texel.X, texel.Y, texel.Z) * light + new Vector3(0.45f, 0.6f, 1f) * rim;
            planetColour = new Vector4(Vector3.Clamp(col, Vector3.Zero, Vector3.One), 1f);
        }

        // Front to back: the nearer of ring and globe over the other.
        if (ringZ > planetZ) return ringColour + planetColour * (1f - ringColour.W);
        return planetColour.W > 0 ? planetColour : ringColour;
    }

    static bool InShadow(Vector3 p)
    {
        // The ray from p towards the sun meets the sphere.
        float b = Vector3.Dot(p, Sun);
        float c = p.LengthSquared() - PlanetRadius * PlanetRadius;
        return b < 0 && b * b - c > 0;
    }

    /// <summary>A bilinear texel (0 to 1 per channel), u wrapping, v clamped.</summary>
    static Vector4 Texel(Texture t, float u, float v)
    {
        float fx = (u - MathF.Floor(u)) * t.Width - 0.5f, fy = Math.Clamp(v, 0f, 1f) * (t.Height - 1);
        int x0 = (int)MathF.Floor(fx), y0 = (int)fy;
        float ax = fx - x0, ay = fy - y0;
        Vector4 At(int x, int y)
        {
            x = ((x % t.Width) + t.Width) % t.Width;
            y = Math.Clamp(y, 0, t.Height - 1);
            int i = (y * t.Width + x) * 4;
            return new Vector4(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) / 255f;
        }
        var top = Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), ax);
        var bottom = Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), ax);
        return Vector4.Lerp(top, bottom, ay);
    }

    static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
