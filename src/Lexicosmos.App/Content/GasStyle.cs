using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>An oval storm on a gas planet: where it sits, how large, how hard it swirls, its colour.</summary>
public sealed record Storm(float LongitudeDegrees, float LatitudeDegrees, float RadiusDegrees, float Aspect, float Swirl, Vector3 Color, float Strength = 1f);

/// <summary>The settings of one banded giant.</summary>
public sealed record GasStyle(string Name, int Seed, ColorRamp Bands)
{
    /// <summary>Number of band cycles from pole to pole (roughly).</summary>
    public float BandFrequency { get; init; } = 9f;
    /// <summary>Large wavy distortion of the bands.</summary>
    public float Turbulence { get; init; } = 0.5f;
    /// <summary>Small eddies and streaks along the bands.</summary>
    public float Eddies { get; init; } = 0.5f;
    /// <summary>How strongly the bands differ (0 gives a nearly uniform ice giant).</summary>
    public float Contrast { get; init; } = 1f;
    public Vector3 PoleColor { get; init; }
    /// <summary>Share of the pole colour reached at the poles.</summary>
    public float PoleTint { get; init; } = 0.3f;
    public Storm[] Storms { get; init; } = [];
    /// <summary>Number of small white ovals scattered in the belts.</summary>
    public int SmallOvals { get; init; }
    public Vector3 OvalColor { get; init; } = new(0.95f, 0.93f, 0.88f);
}
