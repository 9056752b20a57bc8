namespace Lexicosmos.App.Content;

/// <summary>The twelve gas giants of the element materials.</summary>
public static class GasStyles
{
    public static readonly IReadOnlyList<GasStyle> Planets =
    [
        // A: Jovian: cream zones, rust belts and a great red oval.
        new("Gas_Planet_A", 2101, new ColorRamp((0f, "#7a4a2e"), (0.3f, "#b0744a"), (0.5f, "#d8b48a"), (0.7f, "#efe2c8"), (1f, "#fbf5e8")))
        {
            Storms = [new(60, -22, 12, 1.7f, 3.5f, ColorRamp.Hex("#c4562f"))], SmallOvals = 9, PoleColor = ColorRamp.Hex("#6b5a55"), PoleTint = 0.5f,
        },
        // B: golden ringed giant: soft butterscotch bands, calm.
        new("Gas_Planet_B", 2202, new ColorRamp((0f, "#a47a3e"), (0.4f, "#d2a863"), (0.7f, "#e8cf92"), (1f, "#f6e8c4")))
        {
            BandFrequency = 12f, Turbulence = 0.2f, Eddies = 0.25f, Contrast = 0.7f, PoleColor = ColorRamp.Hex("#6f88a0"), PoleTint = 0.45f,
            Storms = [new(200, 48, 6, 1.2f, 4f, ColorRamp.Hex("#f3e6c0"), 0.7f)],
        },
        // C: deep blue ice giant with a dark spot and bright companion clouds.
        new("Gas_Planet_C", 2303, new ColorRamp((0f, "#16307a"), (0.5f, "#2a56b8"), (0.8f, "#4f82dc"), (1f, "#9cc4f4")))
        {
            BandFrequency = 6f, Contrast = 0.55f, Turbulence = 0.4f, PoleColor = ColorRamp.Hex("#10225a"), PoleTint = 0.4f,
            Storms = [new(120, -20, 8, 1.6f, 3f, ColorRamp.Hex("#0c1a4a")), new(128, -10, 3, 2.5f, 1f, ColorRamp.Hex("#e8f2ff"), 0.8f)],
        },
        // D: pale teal ice giant, almost featureless, with a faint bright polar hood.
        new("Gas_Planet_D", 2404, new ColorRamp((0f, "#6fb8bc"), (0.5f, "#8fd2d2"), (1f, "#bde9e6")))
        {
            BandFrequency = 5f, Contrast = 0.35f, Turbulence = 0.25f, Eddies = 0.2f, PoleColor = ColorRamp.Hex("#d8f4f0"), PoleTint = 0.6f,
        },
        // E: rose giant: pink and mauve bands with white ovals.
        new("Gas_Planet_E", 2505, new ColorRamp((0f, "#7a2c4a"), (0.35f, "#b45a78"), (0.6f, "#e09ab0"), (1f, "#fbe0e8")))
        {
            BandFrequency = 10f, SmallOvals = 12, Storms = [new(300, 30, 7, 1.5f, -3f, ColorRamp.Hex("#fff0f4"))], PoleColor = ColorRamp.Hex("#5a2040"), PoleTint = 0.4f,
        },
        // F: violet giant: strong turbulent bands of indigo and lilac.
        new("Gas_Planet_F", 2606, new ColorRamp((0f, "#2a1050"), (0.35f, "#5a2c90"), (0.65f, "#9a6ad0"), (1f, "#e0c8f8")))
        {
            BandFrequency = 8f, Turbulence = 0.9f, Eddies = 0.8f, PoleColor = ColorRamp.Hex("#1a0a30"), PoleTint = 0.5f,
            Storms = [new(40, 15, 6, 2f, 3f, ColorRamp.Hex("#f0e0ff"), 0.8f)],
        },
        // G: hot giant: glowing orange and charcoal bands.
        new("Gas_Planet_G", 2707, new ColorRamp((0f, "#2a0e06"), (0.35f, "#7a2a0c"), (0.6f, "#d8601a"), (0.85f, "#f8a040"), (1f, "#ffe0a0")))
        {
            BandFrequency = 7f, Turbulence = 0.7f, Contrast = 1.2f, PoleColor = ColorRamp.Hex("#1a0804"), PoleTint = 0.6f,
            Storms = [new(250, 5, 10, 2.2f, 2.5f, ColorRamp.Hex("#fff0b0"), 0.7f)],
        },
        // H: emerald giant: jade and pine bands.
        new("Gas_Planet_H", 2808, new ColorRamp((0f, "#0e3a2a"), (0.4f, "#2a7a56"), (0.7f, "#6ac094"), (1f, "#d0f0d8")))
        {
            BandFrequency = 11f, SmallOvals = 6, PoleColor = ColorRamp.Hex("#0a2a30"), PoleTint = 0.5f,
            Storms = [new(150, -35, 7, 1.4f, -3.5f, ColorRamp.Hex("#c0f0d0"), 0.85f)],
        },
        // I: cold grey-silver giant with thin dark belts.
        new("Gas_Planet_I", 2909, new ColorRamp((0f, "#4a5058"), (0.3f, "#8a9098"), (0.7f, "#c8ccd2"), (1f, "#f0f2f4")))
        {
            BandFrequency = 14f, Contrast = 0.9f, Turbulence = 0.3f, Eddies = 0.35f, PoleColor = ColorRamp.Hex("#5a6878"), PoleTint = 0.4f,
        },
        // J: amber-brown giant with chocolate belts and a large pale storm.
        new("Gas_Planet_J", 3010, new ColorRamp((0f, "#3a200e"), (0.35f, "#7a4a22"), (0.65f, "#c08a4a"), (1f, "#f0d4a0")))
        {
            BandFrequency = 9f, Turbulence = 0.6f, SmallOvals = 5, PoleColor = ColorRamp.Hex("#2a1a10"), PoleTint = 0.5f,
            Storms = [new(10, 28, 11, 1.5f, -3f, ColorRamp.Hex("#e8d0a0"), 0.9f)],
        },
        // K: stormy cyan-white giant, many swirls.
        new("Gas_Planet_K", 3111, new ColorRamp((0f, "#0e4a6a"), (0.4f, "#2a8ab0"), (0.7f, "#8ad0e8"), (1f, "#f4fcff")))
        {
            BandFrequency = 10f, Turbulence = 1f, Eddies = 1f, SmallOvals = 16, OvalColor = ColorRamp.Hex("#ffffff"), PoleColor = ColorRamp.Hex("#0a2a48"), PoleTint = 0.4f,
        },
        // L: crimson and cream giant with a dark red oval.
        new("Gas_Planet_L", 3212, new ColorRamp((0f, "#4a0a12"), (0.35f, "#a0202a"), (0.6f, "#d8706a"), (1f, "#faead8")))
        {
            BandFrequency = 8f, Contrast = 1.1f, PoleColor = ColorRamp.Hex("#2a0610"), PoleTint = 0.5f,
            Storms = [new(90, 18, 8, 1.8f, 3.2f, ColorRamp.Hex("#5a0810"))],
        },
    ];
}
