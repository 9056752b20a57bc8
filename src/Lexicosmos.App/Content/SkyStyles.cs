using System.Numerics;
using static Lexicosmos.App.Content.ColorRamp;

namespace Lexicosmos.App.Content;

/// <summary>The main sky and the eleven themed skies of the sky-box demo.</summary>
public static class SkyStyles
{
    static Vector3 Dir(float lonDeg, float latDeg) => Canvas.SphereDirection(lonDeg / 360f, 0.5f - latDeg / 180f);

    /// <summary>Deep space: dense faint stars, a few bright ones, soft blue and purple clouds, a hint of the galaxy's band.</summary>
    public static readonly SkyStyle Main = new("MainSky", 8001)
    {
        Nebulae =
        [
            new(new ColorRamp((0f, "#1a2a78"), (0.45f, "#3a3aa8"), (0.75f, "#7a3ab0"), (1f, "#c060c0")), 0.5f) { Scale = 1.2f, Threshold = -0.05f, Dust = 0.35f },
            new(new ColorRamp((0f, "#0a3a70"), (1f, "#2a70b0")), 0.35f) { Scale = 2.4f, Threshold = 0.1f, Center = Dir(200, -20), SpreadDegrees = 70f, Seed = 3 },
        ],
        Band = new(Dir(30, 60), Dir(120, -10), Hex("#8088a8"), Hex("#c0a890")) { Strength = 0.14f, WidthDegrees = 11f, Stars = 9000 },
        FaintStars = 26000,
        BrightStars = 220,
    };

    public static readonly IReadOnlyList<SkyStyle> Demo =
    [
        // 1: azure and violet nebula with a clear galactic band.
        new("Skybox2_1", 8101)
        {
            Nebulae = [new(new ColorRamp((0f, "#102a90"), (0.5f, "#3a6ae0"), (0.8f, "#8a50e0"), (1f, "#e080f0")), 0.45f) { Scale = 1.4f, Center = Dir(90, 10), SpreadDegrees = 80f, Dust = 0.5f }],
            Band = new(Dir(300, 55), Dir(20, 5), Hex("#8890b0"), Hex("#d0b8a0")) { Strength = 0.15f },
        },
        // 2: crimson emission nebula with dark dust globules.
        new("Skybox2_2", 8202)
        {
            Nebulae =
            [
                new(new ColorRamp((0f, "#500818"), (0.4f, "#b0202a"), (0.7f, "#f05a3a"), (1f, "#ffb080")), 0.6f) { Scale = 1.8f, Center = Dir(90, 0), SpreadDegrees = 55f, Dust = 0.8f, Filaments = 0.9f },
                new(new ColorRamp((0f, "#300818"), (1f, "#802040")), 0.15f) { Scale = 1f, Threshold = 0.1f, Seed = 9 },
            ],
            StarTint = 0.4f,
        },
        // 3: a supernova remnant: a shell of red and teal filaments over a sparse field.
        new("Skybox2_3", 8303)
        {
            Shell = new(Dir(90, 12), 40f, Hex("#ff3a40"), Hex("#30e0d0"), 0.7f),
            Nebulae = [new(new ColorRamp((0f, "#081830"), (1f, "#183a58")), 0.12f) { Scale = 1.2f, Threshold = 0.1f }],
            FaintStars = 10000,
        },
        // 4: the galaxy's core: a bright golden band cut by dark lanes, crowded with stars.
        new("Skybox2_4", 8404)
        {
            Band = new(Dir(0, 90), Dir(90, 0), Hex("#a09890"), Hex("#ffc880")) { Strength = 0.5f, WidthDegrees = 14f, Dust = 1f, Stars = 40000 },
            FaintStars = 20000, BrightStars = 260, StarTint = 0.45f,
        },
        // 5: star clusters: a globular ball, open clusters, faint blue haze.
        new("Skybox2_5", 8505)
        {
            Clusters =
            [
                new(Dir(80, 15), 9f, 3500, 0.35f, 0.5f), new(Dir(130, -25), 12f, 300, 0.85f, 1.4f),
                new(Dir(250, 40), 7f, 300, 0.7f, 1.2f), new(Dir(330, -10), 6f, 2000, 0.4f, 0.5f), new(Dir(20, -55), 8f, 200, 0.9f, 1.3f),
            ],
            Nebulae = [new(new ColorRamp((0f, "#0a1a40"), (1f, "#2a4a90")), 0.14f) { Scale = 1.5f, Threshold = 0.05f }],
        },
        // 6: a ringed giant low over the horizon, lit from the side.
        new("Skybox2_6", 8606)
        {
            Planet = new(Dir(90, -20), 22f, Vector3.Normalize(Vector3.UnitY + Dir(90, -20) * 0.12f + Vector3.UnitX * 0.3f), Dir(30, 20), GasStyles.Planets[1], RingStyles.Rings[0]) { RingOuter = 2.1f },
            Nebulae = [new(new ColorRamp((0f, "#201040"), (1f, "#5a3a90")), 0.18f) { Scale = 1.3f, Threshold = 0f }],
            Sun = new(Dir(30, 20), Hex("#ffd8a0"), 0.6f, 4f, 0.8f),
        },
        // 7: magenta nebula with towering dust pillars.
        new("Skybox2_7", 8707)
        {
            Nebulae =
            [
                new(new ColorRamp((0f, "#40082a"), (0.4f, "#a0206a"), (0.7f, "#f050a0"), (1f, "#ffc0e0")), 0.55f) { Scale = 2.2f, Warp = 1.2f, Center = Dir(90, -5), SpreadDegrees = 65f, Dust = 1f },
                new(new ColorRamp((0f, "#200a40"), (1f, "#6a2aa0")), 0.2f) { Scale = 1f, Seed = 4 },
            ],
        },
        // 8: a deep field: hundreds of distant galaxies, very few stars.
        new("Skybox2_8", 8808)
        {
            FaintStars = 3000, BrightStars = 40, DistantGalaxies = 1400, Background = new(0.002f, 0.002f, 0.004f),
        },
        // 9: ice-blue reflection nebula around a young blue cluster.
        new("Skybox2_9", 8909)
        {
            Clusters = [new(Dir(90, 15), 7f, 140, 1f, 2.2f)],
            Nebulae =
            [
                new(new ColorRamp((0f, "#0a3060"), (0.5f, "#3a90d0"), (1f, "#d0f8ff")), 1f) { Scale = 2.6f, Warp = 1f, Center = Dir(90, 15), SpreadDegrees = 35f, Filaments = 1f },
                new(new ColorRamp((0f, "#061830"), (1f, "#1a4a70")), 0.15f) { Scale = 1.2f, Seed = 6 },
            ],
            StarTint = 0.75f,
        },
        // 10: a nearby golden sun with amber wisps.
        new("Skybox2_10", 9010)
        {
            Sun = new(Dir(90, 10), Hex("#ffb050"), 1.2f, 10f, 1.2f),
            Nebulae = [new(new ColorRamp((0f, "#3a1a08"), (0.5f, "#a05a18"), (1f, "#f0b050")), 0.3f) { Scale = 1.6f, Center = Dir(110, 0), SpreadDegrees = 70f, Dust = 0.4f }],
            StarTint = 0.35f,
        },
        // 11: twin nebulae, red on one side of the sky and blue on the other, green where they meet.
        new("Skybox2_11", 9111)
        {
            Nebulae =
            [
                new(new ColorRamp((0f, "#500a10"), (0.6f, "#d03040"), (1f, "#ff9070")), 0.45f) { Scale = 1.6f, Center = Dir(30, 10), SpreadDegrees = 50f, Dust = 0.5f },
                new(new ColorRamp((0f, "#0a1a60"), (0.6f, "#3060e0"), (1f, "#90c0ff")), 0.45f) { Scale = 1.6f, Center = Dir(150, -10), SpreadDegrees = 50f, Dust = 0.5f, Seed = 2 },
                new(new ColorRamp((0f, "#0a3020"), (1f, "#40c080")), 0.3f) { Scale = 2f, Center = Dir(90, 0), SpreadDegrees = 30f, Seed = 5 },
            ],
            Band = new(Dir(90, 70), Dir(270, 0), Hex("#8890a0"), Hex("#b0a090")) { Strength = 0.08f },
        },
    ];
}
