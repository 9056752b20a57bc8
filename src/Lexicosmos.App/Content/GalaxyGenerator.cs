/*
 * Paints one galaxy per style by evaluating a brightness formula at each pixel, with no state kept
 * between pixels. Generate maps the pixel to rotated, tilted galaxy coordinates, lets the style's
 * shape pick the function that returns unbounded light there, then adds speckle, tonemaps and
 * fades towards the rim. The style's seed drives the noise, the speckle and the dither, so a style
 * and size give a repeatable picture. Rows are painted in parallel, so the shape functions must
 * not write shared state.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Galaxy pictures for additive quads: light on black, fading to nothing well inside the corners.
/// Spirals follow logarithmic arms with dust lanes along their inner edges, star-forming knots and
/// a speckle of foreground stars.
/// </summary>
public static class GalaxyGenerator
{
    public const int Size = 256;

    public static Texture Generate(GalaxyStyle style, int size = Size)
    {
        var noise = new Noise(style.Seed);
        float rot = style.RotationDegrees * MathF.PI / 180f;
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        return new Canvas(size, size).Fill((x, y) =>
        {
            float px = (x + 0.5f) / size * 2f - 1f;
            float py = 1f - (y + 0.5f) / size * 2f;
            float quadR = MathF.Sqrt(px * px + py * py);
            if (quadR >= 0.98f) return Vector4.Zero;
            // Zoomed in a little, so the disk fills the quad and only its faint outskirts meet the fade.
            float gx = (px * cr - py * sr) * 0.78f;
            // Dividing by 1 − Inclination squashes the disk: at 0.5, gy doubles and the galaxy
            // looks half as tall. Inclination must stay below 1. EdgeOn gets coordinates without
            // this division because its own profile is already thin.
            float gy = (px * sr + py * cr) / (1f - style.Inclination) * 0.78f;
            var col = style.Shape switch
            {
                GalaxyShape.Elliptical => Elliptical(style, noise, gx, gy),
                GalaxyShape.RingGalaxy => Ring(style, noise, gx, gy),
                GalaxyShape.EdgeOn => EdgeOn(style, noise, (px * cr - py * sr) * 0.78f, (px * sr + py * cr) * 0.78f),
                GalaxyShape.Irregular => Irregular(style, noise, gx, gy),
                _ => Spiral(style, noise, gx, gy),
            };

            float fade = 1f - Shade.Smoothstep(0.62f, 0.98f, quadR);
            float density = MathF.Exp(-MathF.Sqrt(gx * gx + gy * gy) / 0.5f);
            col += Speckle(style, x, y, density);
            // The fade comes after the tonemap, so it reaches zero at 0.98 whatever the exposure,
            // and the early return above leaves no visible edge.
            col = Shade.Tonemap(col, style.Exposure) * fade;
            return Shade.Glow(col);
        }).ToTexture(style.Name, style.Seed);
    }

    static Vector3 Spiral(GalaxyStyle s, Noise n, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float theta = MathF.Atan2(y, x);
        var p = new Vector3(x * 3f, y * 3f, 0.5f);
        float warp = n.Fbm(p, 4) * s.Flocculence * 1.6f;

        bool barred = s.Shape == GalaxyShape.Barred;
        float armStart = barred ? s.BarLength : 0.03f;
        // The floor on r keeps the logarithm finite at the centre, where logR stops at ln 0.5,
        // about −0.69.
        float logR = MathF.Log(MathF.Max(r, armStart * 0.5f) / armStart);
        // Arm crests lie where phase is a multiple of 2π, so without warp theta grows as Winding ·
        // ln(r / armStart). Arms must be whole, or the cosine would jump where Atan2 wraps from π
        // to −π.
        float phase = s.Arms * (theta - s.Winding * logR) + warp;
        float arm = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase), s.ArmSharpness);
        float lane = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase + 0.9f), s.ArmSharpness * 2.5f);
        // Arms and lanes fade in between 0.7 and 1.3 bar lengths, so they start at the bar's ends
        // instead of crossing it.
        if (barred) { float k = Shade.Smoothstep(armStart * 0.7f, armStart * 1.3f, r); arm *= k; lane *= k; }

        float disk = MathF.Exp(-r / s.DiskScale);
        float bulge = MathF.Exp(-(r * r) / (s.BulgeRadius * s.BulgeRadius)) * s.BulgeBrightness;
        float clumps = n.Fbm(new Vector3(x * 9f, y * 9f, 3.1f), 4);
        float feather = 0.7f + 0.6f * clumps * s.Flocculence;

        var col = s.ArmColor * disk * (0.18f + 1.3f * arm * feather);
        col += Vector3.Lerp(s.CoreColor, s.ArmColor, 0.4f) * disk * 0.35f;
        // Knots scale with arm, so skipping them where it is nearly zero saves a noise sum at
        // little visible cost.
        if (arm > 0.03f)
        {
            float knots = arm * Shade.Smoothstep(0.25f, 0.65f, n.Fbm(new Vector3(x * 16f, y * 16f, 7.7f), 3)) * Shade.Smoothstep(0.08f, 0.25f, r);
            col += s.KnotColor * knots * disk * 2.2f;
        }

        if (barred)
        {
            float bar = MathF.Exp(-MathF.Pow(x / s.BarLength, 2f) * 1.5f - MathF.Pow(y / (s.BarLength * 0.22f), 2f));
            col += s.CoreColor * bar * 0.9f;
        }

        float dust = s.Dust * lane * Shade.Smoothstep(0.04f, 0.18f, r) * (0.6f + 0.4f * clumps);
        // Dust multiplies what has been summed so far, bar included; the bulge is added afterwards
        // and stays undimmed.
        col *= 1f - Shade.Saturate(dust);
        col += s.CoreColor * bulge;
        return col;
    }

    static Vector3 Elliptical(GalaxyStyle s, Noise n, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        // Falls steeply from 40 at the centre to about 0.16 at r = 0.35, before BulgeBrightness;
        // the tonemap compresses that span.
        float light = MathF.Exp(-5.5f * MathF.Sqrt(r / 0.35f)) * 40f * s.BulgeBrightness;
        var col = Vector3.Lerp(s.CoreColor, s.ArmColor, Shade.Saturate(r / 0.55f)) * light;
        // A faint shell or two, as left by a swallowed neighbour.
        col += s.ArmColor * 0.05f * MathF.Exp(-MathF.Pow((r - 0.42f) / 0.03f, 2f)) * (0.5f + 0.5f * n.Sample(x * 4f, y * 4f, 1f));
        return col;
    }

    static Vector3 Ring(GalaxyStyle s, Noise n, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float theta = MathF.Atan2(y, x);
        float ring0 = 0.52f + 0.03f * MathF.Cos(theta * 2f + 1f);
        // Sampling noise on a circle, by cosine and sine instead of theta itself, avoids a seam
        // where the angle wraps.
        float clumps = n.Fbm(new Vector3(MathF.Cos(theta) * 4f, MathF.Sin(theta) * 4f, r * 10f), 4);
        float ring = MathF.Exp(-MathF.Pow((r - ring0) / 0.07f, 2f)) * (0.6f + 0.7f * clumps);
        float knots = ring * Shade.Smoothstep(0.3f, 0.7f, n.Fbm(new Vector3(x * 14f, y * 14f, 2f), 3));
        float core = MathF.Exp(-(r * r) / (s.BulgeRadius * s.BulgeRadius)) * s.BulgeBrightness;
        float haze = MathF.Exp(-r / 0.25f) * 0.15f;
        return s.ArmColor * (ring * 1.1f + haze) + s.KnotColor * knots * 1.6f + s.CoreColor * core;
    }

    static Vector3 EdgeOn(GalaxyStyle s, Noise n, float x, float y)
    {
        // The disk seen from its side: long along x, thin along y, slightly warped at the tips.
        y -= 0.04f * x * x * x;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float clumps = n.Fbm(new Vector3(x * 8f, y * 20f, 4.2f), 4);
        float disk = MathF.Exp(-ax / 0.28f) * MathF.Exp(-ay / 0.045f) * (0.8f + 0.4f * clumps);
        float halo = MathF.Exp(-ax / 0.3f) * MathF.Exp(-ay / 0.16f) * 0.15f;
        float bulge = MathF.Exp(-(x * x + y * y * 1.6f) / (s.BulgeRadius * s.BulgeRadius)) * s.BulgeBrightness;
        var col = s.ArmColor * (disk * 1.6f + halo) + s.CoreColor * bulge;
        float laneY = 0.006f + 0.01f * n.Sample(x * 6f, 2f, 0f);
        // The descending edges make the lane strongest near the centre and gone by |x| = 0.75.
        float lane = MathF.Exp(-MathF.Pow((y - laneY) / 0.018f, 2f)) * Shade.Smoothstep(0.75f, 0.05f, ax) * (0.6f + 0.4f * clumps);
        col *= 1f - Shade.Saturate(lane * s.Dust * 1.4f);
        return col;
    }

    static Vector3 Irregular(GalaxyStyle s, Noise n, float x, float y)
    {
        // The warp bends only the envelope and the bar; clumps and knots are sampled at the
        // unwarped position.
        var warp = n.Warp(new Vector3(x * 1.5f, y * 1.5f, 0.3f), 3) * 0.35f;
        float ex = x + warp.X, ey = y + warp.Y;
        float envelope = MathF.Exp(-(ex * ex / 0.3f + ey * ey / 0.14f));
        float clumps = Shade.Smoothstep(-0.1f, 0.7f, n.Fbm(new Vector3(x * 5f, y * 5f, 1.9f), 5));
        float knots = Shade.Smoothstep(0.35f, 0.75f, n.Fbm(new Vector3(x * 12f, y * 12f, 8.8f), 3)) * envelope;
        float bar = MathF.Exp(-MathF.Pow((ex + 0.1f) / 0.4f, 2f) - MathF.Pow(ey / 0.1f, 2f)) * 0.6f;
        return s.ArmColor * envelope * (0.25f + 1.2f * clumps) + s.KnotColor * knots * 1.8f + s.CoreColor * bar;
    }

    /// <summary>Single-pixel stars: foreground field stars and the brightest giants of the galaxy.</summary>
    static Vector3 Speckle(GalaxyStyle s, int x, int y, float density)
    {
        float h = ContentRandom.Hash(x, y, s.Seed);
        // With Speckle at 1, about 1 pixel in 16 is a star at the centre (0.0615), falling towards
        // 1 in 670 far out.
        float chance = (0.0015f + 0.06f * density) * s.Speckle;
        if (h >= chance) return Vector3.Zero;
        // Brightness needs a fresh hash, since h is below chance here and would make every star
        // dim. Squaring b favours faint stars: b = 0.5 gives 0.375 of a possible 1.05.
        float b = ContentRandom.Hash(y, x, s.Seed + 7);
        float t = ContentRandom.Hash(x + 11, y - 3, s.Seed);
        return Shade.StarColor(t) * (0.15f + 0.9f * b * b);
    }
}
