using System.Numerics;

namespace Lexicosmos.App.Content;

public enum GalaxyShape { Spiral, Barred, Elliptical, RingGalaxy, EdgeOn, Irregular }

/// <summary>The settings of one galaxy picture.</summary>
public sealed record GalaxyStyle(string Name, int Seed, GalaxyShape Shape)
{
    public int Arms { get; init; } = 2;
    /// <summary>How tightly the arms wind: larger is tighter.</summary>
    public float Winding { get; init; } = 2.2f;
    /// <summary>Exponent that thins the arms.</summary>
    public float ArmSharpness { get; init; } = 3f;
    /// <summary>Noise that breaks the arms into feathery, patchy spurs.</summary>
    public float Flocculence { get; init; } = 0.6f;
    public float Dust { get; init; } = 0.6f;
    public float BulgeRadius { get; init; } = 0.12f;
    public float BulgeBrightness { get; init; } = 1.8f;
    public float DiskScale { get; init; } = 0.34f;
    public float BarLength { get; init; } = 0.3f;
    /// <summary>Squash of the disk from seeing it at a slant (0 face on).</summary>
    public float Inclination { get; init; } = 0.15f;
    public float RotationDegrees { get; init; }
    public float Exposure { get; init; } = 1.8f;
    public float Speckle { get; init; } = 1f;
    public Vector3 CoreColor { get; init; } = new(1f, 0.9f, 0.7f);
    public Vector3 ArmColor { get; init; } = new(0.55f, 0.7f, 1f);
    public Vector3 KnotColor { get; init; } = new(1f, 0.45f, 0.7f);
}
