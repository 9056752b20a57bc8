using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Ring textures for the flat annulus: u runs from the inner edge to the outer edge, v around the
/// ring. Density varies radially in ringlets and gaps and sets the alpha; the edges fade out.
/// </summary>
public static class RingGenerator
{
    public const int Width = 256;
    public const int Height = 16;

    public static Texture Generate(RingStyle style, int width = Width, int height = Height)
    {
        var noise = new Noise(style.Seed);
        var profile = new float[width];
        for (int x = 0; x < width; x++) profile[x] = Density(style, noise, (x + 0.5f) / width);

        return new Canvas(width, height).Fill((x, y) =>
        {
            float r = (x + 0.5f) / width;
            // Around the ring, sample on a circle so that v = 0 and v = 1 meet without a seam.
            float a = (y + 0.5f) / height * MathF.Tau;
            float spoke = noise.Sample(MathF.Cos(a) * 2f + 10f, MathF.Sin(a) * 2f, r * 6f);
            float d = Shade.Saturate(profile[x] * (1f + style.Spokes * spoke * 2f));
            var col = style.Colors[r] * (0.75f + 0.35f * d);
            return new Vector4(Vector3.Clamp(col, Vector3.Zero, Vector3.One), d * style.Opacity);
        }).ToTexture(style.Name, style.Seed);
    }

    /// <summary>Ring density (0 to 1) at a radial position from 0 (inner edge) to 1 (outer edge).</summary>
    internal static float Density(RingStyle s, Noise n, float r)
    {
        float broad = n.Fbm(new Vector3(r * 5f, 0.3f, 0.7f), 3);
        float fine = n.Fbm(new Vector3(r * s.Ringlets, 4.1f, 2.3f), 3);
        float d = 0.62f + 0.3f * broad + s.Banding * 0.45f * fine;
        foreach (var g in s.Gaps)
            d *= 1f - g.Depth * MathF.Exp(-MathF.Pow((r - g.At) / g.Width, 2f));
        // Soft inner and outer edges so the annulus never ends in a hard line.
        d *= Shade.Smoothstep(0f, 0.06f, r) * (1f - Shade.Smoothstep(0.9f, 1f, r));
        return Shade.Saturate(d);
    }
}
