using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// The home planet: an Earth-like world whose land colour follows climate (ice, tundra, forest,
/// steppe, desert) from latitude, height and moisture, with shelves of shallow sea, ice caps and
/// swirling clouds; plus a separate, sparser cloud shell that can drift over it.
/// </summary>
public static class HomePlanetGenerator
{
    public const int Width = 512;
    public const int Height = 256;
    const float Sea = 0.04f;

    static readonly ColorRamp Ocean = new((0f, "#3fb7c2"), (0.08f, "#1b7fa6"), (0.3f, "#0e4f8a"), (1f, "#06204f"));

    public static Texture Surface(string name = "HomeEarth", int width = Width, int height = Height)
    {
        var n = new Noise(9001);
        var clouds = new Noise(9002);
        return new Canvas(width, height).FillSphere(dir =>
        {
            float h = HeightAt(n, dir);
            float lat = MathF.Abs(MathF.Asin(Math.Clamp(dir.Y, -1f, 1f))) * 180f / MathF.PI;
            Vector3 col;
            if (h < Sea) col = Ocean[Shade.Saturate((Sea - h) * 2.5f)];
            else col = Land(n, dir, h, lat);

            float capEdge = 70f + n.Fbm(dir * 4f + new Vector3(3f), 4) * 8f;
            col = Vector3.Lerp(col, new Vector3(0.93f, 0.96f, 1f), Shade.Smoothstep(capEdge, capEdge + 2f, lat));

            float cloud = CloudCover(clouds, dir, lat) * 0.85f;
            col = Vector3.Lerp(col, new Vector3(0.97f, 0.98f, 1f), cloud);
            return Shade.Opaque(col);
        }).ToTexture(name, 9001);
    }

    /// <summary>Wisps only, white with alpha, for a slightly larger transparent sphere.</summary>
    public static Texture CloudLayer(string name = "HomeEarth_Clouds", int width = Width, int height = Height)
    {
        var clouds = new Noise(9003);
        return new Canvas(width, height).FillSphere(dir =>
        {
            float lat = MathF.Abs(MathF.Asin(Math.Clamp(dir.Y, -1f, 1f))) * 180f / MathF.PI;
            float c = CloudCover(clouds, dir, lat) * 0.7f;
            return new Vector4(0.98f, 0.99f, 1f, c);
        }).ToTexture(name, 9003);
    }

    static float HeightAt(Noise n, Vector3 dir)
    {
        var q = dir * 1.3f + n.Warp(dir * 0.9f, 3) * 0.55f;
        return n.Fbm(q, 7) + 0.25f * n.Ridged(q * 2.2f, 5) - 0.12f;
    }

    static Vector3 Land(Noise n, Vector3 dir, float h, float lat)
    {
        float moisture = 0.5f + 0.5f * n.Fbm(dir * 2.4f + new Vector3(60f), 4);
        // Dry belts near 25° latitude, wet tropics and mid-latitudes.
        moisture -= 0.16f * MathF.Exp(-MathF.Pow((lat - 25f) / 9f, 2f));
        moisture += 0.1f * MathF.Exp(-MathF.Pow(lat / 10f, 2f));
        float elevation = h - Sea;
        float temperature = 1f - lat / 75f - elevation * 1.3f + 0.08f * n.Sample(dir * 7f);

        Vector3 col;
        if (temperature < 0.12f) col = new Vector3(0.92f, 0.94f, 0.97f);
        else if (temperature < 0.3f) col = Vector3.Lerp(ColorRamp.Hex("#6f6a56"), ColorRamp.Hex("#8a8470"), moisture);
        else if (moisture < 0.3f) col = Vector3.Lerp(ColorRamp.Hex("#d9b47a"), ColorRamp.Hex("#c49a5e"), n.Sample(dir * 9f) * 0.5f + 0.5f);
        else if (moisture < 0.45f) col = Vector3.Lerp(ColorRamp.Hex("#a09058"), ColorRamp.Hex("#6f7a3a"), (moisture - 0.3f) / 0.15f);
        else col = Vector3.Lerp(ColorRamp.Hex("#3d6e2a"), ColorRamp.Hex("#1f4d1c"), Shade.Saturate(temperature - 0.4f) * 1.5f);

        // Mountains go brown-grey and then white.
        col = Vector3.Lerp(col, ColorRamp.Hex("#6a5e50"), Shade.Smoothstep(0.25f, 0.45f, elevation));
        col = Vector3.Lerp(col, new Vector3(0.95f), Shade.Smoothstep(0.5f, 0.6f, elevation + (lat / 90f) * 0.2f));
        return col * (0.9f + 0.15f * n.Fbm(dir * 12f, 3));
    }

    static float CloudCover(Noise n, Vector3 dir, float lat)
    {
        // Stretched east–west: winds draw clouds out into streaks along the latitudes.
        var q = new Vector3(dir.X * 2.2f, dir.Y * 4f, dir.Z * 2.2f) + n.Warp(dir * 1.6f, 3) * 1.1f;
        float c = n.Fbm(q, 6);
        // Bands of weather: the tropical convergence zone and the mid-latitude storm tracks.
        float belts = 0.15f * MathF.Exp(-MathF.Pow(lat / 8f, 2f)) + 0.18f * MathF.Exp(-MathF.Pow((lat - 55f) / 12f, 2f))
                    - 0.12f * MathF.Exp(-MathF.Pow((lat - 25f) / 8f, 2f));
        return Shade.Smoothstep(0.12f, 0.7f, c + belts);
    }
}
