using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>The twelve rocky worlds of the element materials, and the asteroid rock.</summary>
public static class RockyStyles
{
    static Vector3 Dir(float lonDeg, float latDeg)
    {
        float lon = lonDeg * MathF.PI / 180f, lat = latDeg * MathF.PI / 180f;
        return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
    }

    public static readonly IReadOnlyList<RockyStyle> Planets =
    [
        // A: rust desert with dark plains, craters and white polar caps.
        new("Planet_A", 101, new ColorRamp((0f, "#3a1a10"), (0.35f, "#7a3218"), (0.55f, "#b5562a"), (0.75f, "#d98a52"), (1f, "#f0c49a")))
        {
            Craters = 90, CraterDepth = 0.25f, CapLatitude = 76f, CapColor = new(0.97f, 0.94f, 0.92f), Warp = 0.15f, Mottle = 0.3f, Scale = 1.3f,
        },
        // B: ice moon, pale blue-white shell crossed by rust-coloured fractures.
        new("Planet_B", 202, new ColorRamp((0f, "#9fb8c8"), (0.5f, "#d5e4ee"), (1f, "#ffffff")))
        {
            Lines = 1f, LinesScale = 1.8f, LinesColor = new(0.55f, 0.32f, 0.2f), Craters = 8, CraterDepth = 0.1f,
            Relief = 0.3f, Scale = 2.2f, Mottle = 0.1f,
        },
        // C: lava world, black basalt with glowing rivers.
        new("Planet_C", 303, new ColorRamp((0f, "#0c0706"), (0.5f, "#231612"), (0.8f, "#3d2a22"), (1f, "#5a4438")))
        {
            Lines = 1.3f, LinesScale = 2.2f, LinesColor = new(1f, 0.42f, 0.05f), LinesGlow = true, RidgedMix = 0.5f, Relief = 0.9f,
            Patches = [new(Dir(40, 10), 14, new(0.95f, 0.35f, 0.05f), 0.8f), new(Dir(200, -30), 9, new(1f, 0.55f, 0.1f), 0.7f)],
        },
        // D: sand world with dunes and ochre mesas.
        new("Planet_D", 404, new ColorRamp((0f, "#8a5a2b"), (0.4f, "#c58f4e"), (0.7f, "#e2b878"), (1f, "#f6dfb0")))
        {
            Dunes = 1f, Warp = 0.25f, Mottle = 0.2f, Contrast = 1.2f, RidgedMix = 0.2f,
        },
        // E: airless grey moon: dark maria and a crowd of craters with bright rays.
        new("Planet_E", 505, new ColorRamp((0f, "#3b3b3e"), (0.45f, "#5f5f62"), (0.6f, "#8d8c8a"), (1f, "#c9c7c2")))
        {
            Craters = 220, CraterDepth = 0.3f, CraterMaxDegrees = 22f, CraterBrightness = 0.6f, Scale = 1.8f, Contrast = 0.8f, Warp = 0.1f, Relief = 0.7f,
        },
        // F: ocean world: deep seas, scattered green islands, cloud bands.
        new("Planet_F", 606, new ColorRamp((0f, "#d8c48e"), (0.15f, "#4f8a3a"), (0.6f, "#2e5e2a"), (1f, "#7a6a50")))
        {
            SeaLevel = 0.28f, Sea = new ColorRamp((0f, "#2fa3b8"), (0.15f, "#136b9a"), (0.5f, "#0a3b73"), (1f, "#061a44")),
            Clouds = 0.7f, CapLatitude = 78f, Scale = 1.9f,
        },
        // G: jungle world: deep green continents, brown highlands, blue seas.
        new("Planet_G", 707, new ColorRamp((0f, "#c9b27a"), (0.08f, "#2f7a24"), (0.45f, "#1d5a1c"), (0.75f, "#3c4a22"), (1f, "#6b5a3e")))
        {
            SeaLevel = -0.05f, Sea = new ColorRamp((0f, "#2aa39a"), (0.2f, "#1a6f86"), (1f, "#0b2f56")),
            Clouds = 0.4f, CapLatitude = 84f, Warp = 0.3f,
        },
        // H: sulfur moon: yellow and orange blotches, dark volcanic vents.
        new("Planet_H", 808, new ColorRamp((0f, "#a2551b"), (0.3f, "#d89a2c"), (0.55f, "#ecd65a"), (0.8f, "#f4eeb0"), (1f, "#ffffff")))
        {
            Scale = 2.6f, Warp = 0.35f, Contrast = 1.4f, Relief = 0.25f, Mottle = 0.3f,
            Patches =
            [
                new(Dir(30, 12), 7, new(0.12f, 0.07f, 0.04f)), new(Dir(110, -25), 6, new(0.15f, 0.08f, 0.05f)),
                new(Dir(185, 35), 8, new(0.1f, 0.06f, 0.04f)), new(Dir(260, -5), 6, new(0.2f, 0.08f, 0.03f)),
                new(Dir(320, 45), 6, new(0.85f, 0.35f, 0.12f), 0.8f), new(Dir(75, -50), 7, new(0.9f, 0.4f, 0.15f), 0.7f),
            ],
        },
        // I: cold tundra: grey-brown ranges with snowy crests and wide ice caps.
        new("Planet_I", 909, new ColorRamp((0f, "#4a4038"), (0.4f, "#6f6254"), (0.7f, "#8f8578"), (0.85f, "#d6d8dc"), (1f, "#ffffff")))
        {
            RidgedMix = 0.7f, CapLatitude = 62f, Relief = 0.7f, Contrast = 1.3f, Warp = 0.12f,
        },
        // J: alien crystal world: violet plains with glowing cyan veins.
        new("Planet_J", 1010, new ColorRamp((0f, "#1c0c33"), (0.35f, "#4a1d6e"), (0.65f, "#8a3fa3"), (1f, "#d596e0")))
        {
            Lines = 0.9f, LinesScale = 3.2f, LinesColor = new(0.2f, 0.9f, 1f), LinesGlow = true, Warp = 0.3f, RidgedMix = 0.3f,
        },
        // K: scorched inner planet: dark brown-grey, densely cratered, bright young rays.
        new("Planet_K", 1111, new ColorRamp((0f, "#2a2420"), (0.5f, "#5a4d43"), (0.8f, "#857568"), (1f, "#b3a597")))
        {
            Craters = 160, CraterDepth = 0.35f, CraterMaxDegrees = 14f, CraterBrightness = 1f, Scale = 1.4f, Relief = 1.1f,
        },
        // L: frozen dwarf world: peach and russet ground around a vast bright nitrogen plain.
        new("Planet_L", 1212, new ColorRamp((0f, "#5a2c1c"), (0.4f, "#9a5a3a"), (0.7f, "#d2a07a"), (1f, "#efd8c0")))
        {
            Contrast = 1.3f, Warp = 0.25f, Craters = 25, CraterDepth = 0.15f,
            Patches = [new(Dir(180, 15), 34, new(0.96f, 0.93f, 0.88f), 0.95f), new(Dir(300, -20), 20, new(0.35f, 0.16f, 0.1f), 0.7f)],
        },
    ];

    /// <summary>Grey-brown, pocked rock for asteroid fields.</summary>
    public static readonly RockyStyle Asteroid =
        new("Asteroid", 1313, new ColorRamp((0f, "#2e2924"), (0.45f, "#5a5047"), (0.75f, "#7d7166"), (1f, "#a2968a")))
        {
            Craters = 90,
            CraterDepth = 0.4f,
            CraterMaxDegrees = 28f,
            Scale = 2.4f,
            Relief = 1.2f,
            Mottle = 0.2f,
        };
}
