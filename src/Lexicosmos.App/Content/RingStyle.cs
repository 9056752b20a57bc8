namespace Lexicosmos.App.Content;

/// <summary>A clear division in a ring, at a radial position from 0 (inner edge) to 1 (outer edge).</summary>
public sealed record RingGap(float At, float Width, float Depth = 1f);

/// <summary>The settings of one planetary ring system.</summary>
public sealed record RingStyle(string Name, int Seed, ColorRamp Colors)
{
    public float Opacity { get; init; } = 0.85f;
    /// <summary>Frequency of the fine ringlets.</summary>
    public float Ringlets { get; init; } = 60f;
    /// <summary>How strongly the density changes from ringlet to ringlet.</summary>
    public float Banding { get; init; } = 0.5f;
    public RingGap[] Gaps { get; init; } = [];
    /// <summary>Faint spokes that vary the density around the ring.</summary>
    public float Spokes { get; init; } = 0.06f;
}
