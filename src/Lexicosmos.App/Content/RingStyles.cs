namespace Lexicosmos.App.Content;

/// <summary>The five ring systems of the element materials.</summary>
public static class RingStyles
{
    public static readonly IReadOnlyList<RingStyle> Rings =
    [
        // A1: classic icy rings: bright broad band, a dark division, a fainter outer band.
        new("Planet_Ring_A1", 4101, new ColorRamp((0f, "#8a7a66"), (0.35f, "#d8c8a8"), (0.65f, "#efe2c8"), (1f, "#b8a890")))
        {
            Gaps = [new(0.62f, 0.035f), new(0.86f, 0.012f, 0.8f), new(0.2f, 0.05f, 0.5f)], Ringlets = 70f,
        },
        // B1: dusty rust rings, many thin ringlets.
        new("Planet_Ring_B1", 4202, new ColorRamp((0f, "#5a2a18"), (0.5f, "#b0603a"), (1f, "#e0a070")))
        {
            Opacity = 0.7f, Ringlets = 140f, Banding = 0.9f, Gaps = [new(0.4f, 0.02f), new(0.7f, 0.03f, 0.7f)],
        },
        // C1: faint blue-grey ice rings with wide gaps.
        new("Planet_Ring_C1", 4303, new ColorRamp((0f, "#6a7a90"), (0.5f, "#b8d0e8"), (1f, "#e8f4ff")))
        {
            Opacity = 0.6f, Ringlets = 40f, Gaps = [new(0.3f, 0.06f), new(0.55f, 0.05f), new(0.8f, 0.04f)],
        },
        // D1: dense golden rings, nearly opaque in the middle.
        new("Planet_Ring_D1", 4404, new ColorRamp((0f, "#8a6020"), (0.4f, "#e0b050"), (0.8f, "#f8e0a0"), (1f, "#c09050")))
        {
            Opacity = 0.95f, Ringlets = 90f, Banding = 0.4f, Gaps = [new(0.5f, 0.015f), new(0.75f, 0.02f, 0.6f)],
        },
        // E1: thin narrow ringlets of violet-grey, mostly empty space between.
        new("Planet_Ring_E1", 4505, new ColorRamp((0f, "#6a5a80"), (0.5f, "#b0a0d0"), (1f, "#e8e0f8")))
        {
            Opacity = 0.75f, Ringlets = 200f, Banding = 1.2f,
            Gaps = [new(0.15f, 0.08f), new(0.38f, 0.07f), new(0.6f, 0.06f), new(0.8f, 0.05f)],
        },
    ];
}
