/*
 * Paints two star textures pixel by pixel from seeded noise and formulas. Glow adds up light terms
 * by distance from the sprite's centre, with Spike supplying the rays, then compresses and fades
 * the sum. Surface instead turns noise over sphere directions into one heat value that a colour
 * ramp maps to a colour. They share no state, so either can be called alone.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>A star: the glow sprite drawn additively around it, and its burning surface.</summary>
public static class StarGenerator
{
    public const int GlowSize = 256;

    /// <summary>Hot white core, soft warm halo and thin diffraction spikes, black at the edges.</summary>
    public static Texture Glow(string name = "Star", int size = GlowSize)
    {
        var noise = new Noise(7001);
        return new Canvas(size, size).Fill((x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float r = MathF.Sqrt(px * px + py * py);
            float core = MathF.Exp(-(r * r) / (0.05f * 0.05f)) * 3f;
            // Half strength at r = 0.15 (0.3), and still about 0.013 at r = 1: it never reaches
            // zero by itself.
            float halo = 0.6f / (1f + MathF.Pow(r / 0.15f, 2f));
            float corona = 0.35f * MathF.Exp(-r / 0.3f) * (0.85f + 0.3f * noise.Sample(MathF.Atan2(py, px) * 3f, r * 4f, 0.5f));
            float spikes = Spike(px, py, 0f, 1f) + Spike(px, py, MathF.PI / 2, 1f)
                         + Spike(px, py, MathF.PI / 4, 0.35f) + Spike(px, py, 3 * MathF.PI / 4, 0.35f);
            var col = new Vector3(1f, 0.98f, 0.95f) * core + new Vector3(1f, 0.85f, 0.6f) * halo
                    + new Vector3(1f, 0.7f, 0.4f) * corona + new Vector3(0.9f, 0.93f, 1f) * spikes;
            // The fade ends at 0.98, inside the outermost pixel centres (0.996 at size 256), so no
            // square outline shows.
            col = Shade.Tonemap(col, 1.2f) * (1f - Shade.Smoothstep(0.6f, 0.98f, r));
            return Shade.Glow(col);
        }).ToTexture(name, 7001);
    }

    /// <summary>
    /// Taking absolute values mirrors the ray through the centre, so one call draws both directions
    /// and four calls give eight rays.
    /// </summary>
    static float Spike(float x, float y, float angle, float strength)
    {
        float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
        float along = MathF.Abs(x * ca + y * sa);
        float across = MathF.Abs(-x * sa + y * ca);
        // The ray's falloff width grows outwards, from 0.004 at the centre to 0.010 at along =
        // 0.5, while its light fades.
        return strength * MathF.Exp(-across / (0.004f + along * 0.012f)) * MathF.Exp(-along / 0.45f) * 0.9f;
    }

    /// <summary>Granulated photosphere with a few dark spots and bright faculae, for an unlit sphere.</summary>
    public static Texture Surface(string name = "StarCore", int width = 256, int height = 128)
    {
        var noise = new Noise(7101);
        var ramp = new ColorRamp((0f, "#b83a08"), (0.35f, "#f07a12"), (0.6f, "#ffb636"), (0.85f, "#ffe27a"), (1f, "#fff8d8"));
        return new Canvas(width, height).FillSphere(dir =>
        {
            float cells = noise.Ridged(dir * 14f, 3);
            // The offset reads another region of the same noise, so broad patches don't follow the
            // cells.
            float broad = noise.Fbm(dir * 3f + new Vector3(20f), 4);
            float t = Shade.Saturate(0.45f + cells * 0.35f + broad * 0.25f);
            // The second factor's edges run downwards, holding spots to low latitudes: none from
            // |Y| = 0.6, about 37 degrees.
            float spots = Shade.Smoothstep(0.55f, 0.75f, noise.Fbm(dir * 5f + new Vector3(-40f), 4)) * Shade.Smoothstep(0.6f, 0.2f, MathF.Abs(dir.Y));
            // A full spot keeps a fifth of the heat: 0.5 becomes 0.1, near the ramp's dark red
            // end.
            t *= 1f - spots * 0.8f;
            return Shade.Opaque(ramp[t]);
        }).ToTexture(name, 7101);
    }
}
