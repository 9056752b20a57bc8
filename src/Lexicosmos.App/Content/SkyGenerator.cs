/*
 * Builds a sky panorama in stages that depend on each other's results. SmoothLayer computes gas
 * colour and, in w, the share of starlight that passes the dust; Upsample brings both to full
 * size; SplatStars then adds the stars to their own array, passing the dust shares to the grid.
 * Only when those arrays are complete does the last pass sum background, gas, stars and sun glow
 * per pixel, composite the planet with that sum and tone-map the result. Noise and random draws
 * are seeded from the style, so the order of the draws is part of the picture.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Equirectangular sky boxes. Everything is computed from the direction on the sphere (gas, bands,
/// star positions), so the panorama meets itself at u = 0/1 and nothing pinches at the poles. The
/// smooth gas is computed at half resolution and upsampled; stars are splatted at full resolution
/// with a footprint widened by 1 / cos(latitude), so they stay round on the sphere.
/// </summary>
public static class SkyGenerator
{
    public static Texture Generate(SkyStyle style, int width, int height)
    {
        var smooth = SmoothLayer(style, width / 2, height / 2);
        var grid = new SphereGrid(width, height);
        var stars = new Vector3[width * height];
        var transmission = new float[width * height];
        var gas = new Vector3[width * height];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                var s = Upsample(smooth, (x + 0.5f) / width, (y + 0.5f) / height);
                gas[y * width + x] = new Vector3(s.X, s.Y, s.Z);
                transmission[y * width + x] = s.W;
            }
        });

        SplatStars(style, grid, stars, transmission);

        var noise = new Noise(style.Seed + 5);
        var planet = style.Planet is null ? null : new PlanetRenderer(style.Planet);
        var canvas = new Canvas(width, height);
        canvas.Fill((x, y) =>
        {
            int i = y * width + x;
            var dir = grid.Direction(x, y);
            var col = style.Background * (0.8f + 0.4f * (0.5f + 0.5f * dir.Y)) + gas[i] + stars[i];
            if (style.Sun is { } sun) col += SunGlow(sun, dir, noise);
            if (planet is not null) col = planet.Composite(dir, col);
            return Shade.Opaque(Shade.Tonemap(col, style.Exposure));
        });
        return canvas.ToTexture(style.Name, style.Seed);
    }

    /// <summary>Gas, galactic band and shells in rgb; in w the share of starlight that gets through the dust.</summary>
    static Canvas SmoothLayer(SkyStyle style, int width, int height)
    {
        // ToArray matters: without it the lazy query would build new Noise objects for each pixel.
        // The k * 101 term separates layers that share a seed.
        var layers = style.Nebulae.Select((l, k) => (layer: l, noise: new Noise(style.Seed * 17 + l.Seed + k * 101))).ToArray();
        var bandNoise = new Noise(style.Seed * 23 + 3);
        return new Canvas(width, height).FillSphere(dir =>
        {
            var col = Vector3.Zero;
            float through = 1f;
            foreach (var (l, n) in layers)
            {
                float mask = 1f;
                if (l.Center is { } c)
                {
                    float ang = Angle(dir, Vector3.Normalize(c)) / (l.SpreadDegrees * MathF.PI / 180f);
                    mask = MathF.Exp(-ang * ang);
                    // Reached at about 2.4 spreads from the centre; a layer with a spread of 20
                    // degrees is skipped beyond roughly 48.
                    if (mask < 0.003f) continue;
                }
                var q = dir * l.Scale + n.Warp(dir * (l.Scale * 0.5f), 3) * l.Warp;
                float v = n.Fbm(q, 6);
                float dens = Shade.Smoothstep(l.Threshold, l.Threshold + 0.7f, v);
                float fil = l.Filaments > 0 ? MathF.Pow(n.Ridged(q * 1.7f + new Vector3(4f), 5), 3f) * l.Filaments : 0f;
                float hue = Shade.Saturate(0.5f + 0.6f * n.Fbm(q * 0.6f + new Vector3(100f), 3));
                var gasCol = l.Palette[hue] * (dens * 0.9f + dens * dens * 1.1f + fil * dens * 2.6f) * l.Strength * mask;
                // Dust of a later layer lies in front: at full strength it blacks out the gas
                // gathered so far, and takes 70% of its own gas and 85% of the starlight.
                // Reordering the nebulae therefore changes the picture.
                if (l.Dust > 0)
                {
                    float dust = Shade.Smoothstep(0.0f, 0.45f, n.Fbm(q * 2.1f + new Vector3(-50f), 5)) * l.Dust * mask;
                    col *= 1f - dust;
                    gasCol *= 1f - dust * 0.7f;
                    through *= 1f - dust * 0.85f;
                }
                col += gasCol;
            }

            if (style.Band is { } b)
            {
                var normal = Vector3.Normalize(b.Normal);
                // Sine of the angle off the band plane over the sine of the width, so z is 1 at
                // WidthDegrees, where the band has fallen to 1/e.
                float z = Vector3.Dot(dir, normal) / MathF.Sin(b.WidthDegrees * MathF.PI / 180f);
                float band = MathF.Exp(-z * z);
                if (band > 0.001f)
                {
                    float coreAng = Angle(dir, Vector3.Normalize(b.CoreDirection));
                    float core = MathF.Exp(-coreAng * coreAng / 0.35f);
                    float mottle = 0.55f + 0.45f * bandNoise.Fbm(dir * 7f, 5);
                    float lanes = Shade.Smoothstep(0.05f, 0.5f, bandNoise.Fbm(dir * 5f + new Vector3(9f), 5))
                                * MathF.Exp(-z * z * 5f) * b.Dust;
                    var light = (b.Color * (0.6f + 0.6f * core) + b.CoreColor * core * 1.5f) * band * mottle * b.Strength;
                    col = col * (1f - lanes) + light * (1f - lanes * 0.9f);
                    through *= 1f - lanes * 0.8f;
                }
            }

            if (style.Shell is { } sh)
            {
                float ang = Angle(dir, Vector3.Normalize(sh.Direction)) * 180f / MathF.PI;
                float rr = ang / sh.RadiusDegrees;
                // Nothing visible is left past 1.6 radii: the shell term is down to exp(-25) and
                // the inner glow ended at 1.05.
                if (rr < 1.6f)
                {
                    var q = dir * 9f;
                    float fil = MathF.Pow(bandNoise.Ridged(q, 5), 2.5f);
                    float shell = MathF.Exp(-MathF.Pow((rr - 1f) / 0.12f, 2f));
                    // The edges are given in reverse, so the step falls outwards, from 1 at 0.3
                    // radii to 0 at 1.05.
                    float inner = Shade.Smoothstep(1.05f, 0.3f, rr) * 0.25f;
                    var tint = Vector3.Lerp(sh.InnerColor, sh.OuterColor, Shade.Smoothstep(0.6f, 1.05f, rr));
                    col += tint * (shell * (0.3f + 1.6f * fil) + inner * fil) * sh.Strength;
                }
            }
            return new Vector4(col, through);
        });
    }

    static void SplatStars(SkyStyle style, SphereGrid grid, Vector3[] stars, float[] transmission)
    {
        // One generator feeds faint stars, bright stars, band, clusters and galaxies in that
        // order. An extra draw, or a changed count in an early group, moves everything after it.
        var rng = new ContentRandom(style.Seed * 7 + 1);
        float pixelAngle = MathF.PI / grid.Height;
        // The root shrinks stars less than the picture: at 512 rows a star is 0.71 times as wide
        // in pixels, not half.
        float sizeScale = MathF.Sqrt(grid.Height / 1024f);

        void Star(Vector3 dir, float brightness, float sigmaPx, float tint, float spikes = 0f)
        {
            var col = Shade.StarColor(Shade.Saturate(tint)) * brightness * style.StarBrightness;
            grid.Splat(stars, dir, col, sigmaPx, pixelAngle, transmission, spikes);
        }

        // Passed by ref so that the draw advances the shared generator. The result lies within 0.4
        // of StarTint, cut to 0..1.
        float TintDraw(ref ContentRandom r) => Shade.Saturate(style.StarTint + (r.NextFloat() - 0.5f) * 0.8f);

        for (int i = 0; i < style.FaintStars; i++)
        {
            float f = rng.NextFloat();
            Star(rng.OnSphere(), 0.05f + 0.5f * f * f * f, 0.5f * sizeScale, TintDraw(ref rng));
        }
        for (int i = 0; i < style.BrightStars; i++)
        {
            float f = rng.NextFloat();
            // The fourth power makes brilliant stars rare. Spikes need b above 1.8, thus f above
            // about 0.84, and grow towards 6 times sizeScale as b nears 3.
            float b = 0.6f + 2.4f * f * f * f * f;
            Star(rng.OnSphere(), b, (0.6f + 0.5f * f) * sizeScale, TintDraw(ref rng), b > 1.8f ? (b - 1.5f) * 4f * sizeScale : 0f);
        }
        if (style.Band is { } band)
        {
            var n = Vector3.Normalize(band.Normal);
            var (e1, e2) = Shade.Tangents(n);
            float w = band.WidthDegrees * MathF.PI / 180f;
            for (int i = 0; i < band.Stars; i++)
            {
                float phi = rng.Range(0f, MathF.Tau);
                // e1 and e2 span the band plane, so phi runs around it and z is the angle off it
                // in radians, which the Gaussian keeps mostly small.
                float z = rng.Gaussian() * w * 0.6f;
                var dir = Vector3.Normalize((e1 * MathF.Cos(phi) + e2 * MathF.Sin(phi)) * MathF.Cos(z) + n * MathF.Sin(z));
                float f = rng.NextFloat();
                Star(dir, 0.04f + 0.35f * f * f * f, 0.45f * sizeScale, TintDraw(ref rng));
            }
        }
        foreach (var c in style.Clusters)
        {
            var centre = Vector3.Normalize(c.Direction);
            var (east, north) = Shade.Tangents(centre);
            float r = c.RadiusDegrees * MathF.PI / 180f;
            for (int i = 0; i < c.Stars; i++)
            {
                float gx = rng.Gaussian() * 0.5f, gy = rng.Gaussian() * 0.5f;
                var dir = Vector3.Normalize(centre + (east * gx + north * gy) * r);
                float f = rng.NextFloat();
                Star(dir, (0.1f + 1.2f * f * f * f) * c.Brightness, (0.5f + 0.4f * f) * sizeScale, Shade.Saturate(c.Tint + (rng.NextFloat() - 0.5f) * 0.3f), f > 0.97f ? 3f * sizeScale : 0f);
            }
        }
        for (int i = 0; i < style.DistantGalaxies; i++)
        {
            var dir = rng.OnSphere();
            float size = (0.8f + 3.5f * MathF.Pow(rng.NextFloat(), 3f)) * sizeScale;
            float flat = rng.Range(0.25f, 1f);
            float angle = rng.Range(0f, MathF.PI);
            var col = Vector3.Lerp(new Vector3(1f, 0.8f, 0.55f), new Vector3(0.7f, 0.8f, 1f), rng.NextFloat()) * rng.Range(0.15f, 0.6f);
            grid.SplatEllipse(stars, dir, col, size, size * flat, angle, pixelAngle);
        }
    }

    static Vector3 SunGlow(NearbySun sun, Vector3 dir, Noise noise)
    {
        float ang = Angle(dir, Vector3.Normalize(sun.Direction)) * 180f / MathF.PI;
        float core = MathF.Exp(-MathF.Pow(ang / sun.CoreDegrees, 2f)) * 6f;
        float halo = 0.5f / (1f + MathF.Pow(ang / sun.HaloDegrees, 2f));
        // Past four halo widths the rays would be below 0.003, so the noise sample is skipped.
        float rays = ang < sun.HaloDegrees * 4f ? 0.15f * Shade.Saturate(noise.Sample(dir * 40f) + 0.3f) * MathF.Exp(-ang / sun.HaloDegrees) : 0f;
        return (new Vector3(1f) * core + sun.Color * (halo + rays)) * sun.Brightness;
    }

    /// <summary>
    /// Both vectors must have unit length. Rounding can push the dot product just past 1, where
    /// Acos returns NaN, hence the clamp.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));

    static Vector4 Upsample(Canvas c, float u, float v)
    {
        // Reads between pixel centres, wrapping in u and stopping at the poles in v. In a canvas
        // 1024 wide, u = 0.5 / 2048 gives fx = -0.25, so column 1023 (after the wrap) blends with
        // column 0 at tx = 0.75.
        float fx = u * c.Width - 0.5f, fy = Math.Clamp(v * c.Height - 0.5f, 0f, c.Height - 1f);
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int x1 = x0 + 1, y1 = Math.Min(y0 + 1, c.Height - 1);
        // The remainder keeps the sign of a negative x0, so the width is added before the second
        // one.
        x0 = ((x0 % c.Width) + c.Width) % c.Width;
        x1 = ((x1 % c.Width) + c.Width) % c.Width;
        var top = Vector4.Lerp(c[x0, y0], c[x1, y0], tx);
        var bottom = Vector4.Lerp(c[x0, y1], c[x1, y1], tx);
        return Vector4.Lerp(top, bottom, ty);
    }
}
