using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>A layer of glowing gas: its palette, grain, how much of the sky it covers, where.</summary>
public sealed record NebulaLayer(ColorRamp Palette, float Strength)
{
    public float Scale { get; init; } = 1.6f;
    public float Warp { get; init; } = 0.8f;
    /// <summary>Fractal value below which the gas thins out to nothing (−1 to 1).</summary>
    public float Threshold { get; init; } = -0.1f;
    /// <summary>Bright thread-like filaments inside the gas.</summary>
    public float Filaments { get; init; } = 0.5f;
    /// <summary>Dark dust that also dims the stars behind it.</summary>
    public float Dust { get; init; }
    /// <summary>Where the cloud is centred, with <see cref="SpreadDegrees"/>; unset spreads it everywhere.</summary>
    public Vector3? Center { get; init; }
    public float SpreadDegrees { get; init; } = 60f;
    public int Seed { get; init; }
}

/// <summary>A galactic band across the sky, with a brighter core region and dust lanes.</summary>
public sealed record GalacticBand(Vector3 Normal, Vector3 CoreDirection, Vector3 Color, Vector3 CoreColor)
{
    public float WidthDegrees { get; init; } = 9f;
    public float Strength { get; init; } = 0.25f;
    public float Dust { get; init; } = 0.6f;
    /// <summary>Extra stars crowded into the band.</summary>
    public int Stars { get; init; } = 6000;
}

public sealed record StarCluster(Vector3 Direction, float RadiusDegrees, int Stars, float Tint = 0.5f, float Brightness = 1f);

/// <summary>A nearby star whose glow fills part of the sky.</summary>
public sealed record NearbySun(Vector3 Direction, Vector3 Color, float CoreDegrees = 0.8f, float HaloDegrees = 6f, float Brightness = 1f);

/// <summary>The expanding shell of a dead star: filaments red outside, teal inside.</summary>
public sealed record NebulaShell(Vector3 Direction, float RadiusDegrees, Vector3 OuterColor, Vector3 InnerColor, float Strength = 1f);

/// <summary>A ringed giant that fills the lower sky: banded like the gas planets, lit by a sun.</summary>
public sealed record HorizonPlanet(Vector3 Direction, float AngularRadiusDegrees, Vector3 Pole, Vector3 SunDirection, GasStyle Atmosphere, RingStyle Ring)
{
    public float RingInner { get; init; } = 1.35f;
    public float RingOuter { get; init; } = 2.3f;
    public Vector3 Haze { get; init; } = new(0.6f, 0.75f, 1f);
}

/// <summary>Everything that makes one sky box.</summary>
public sealed record SkyStyle(string Name, int Seed)
{
    public Vector3 Background { get; init; } = new(0.004f, 0.005f, 0.012f);
    public NebulaLayer[] Nebulae { get; init; } = [];
    public GalacticBand? Band { get; init; }
    public int FaintStars { get; init; } = 16000;
    public int BrightStars { get; init; } = 160;
    /// <summary>How far star colours lean: 0 red, 0.5 white, 1 blue.</summary>
    public float StarTint { get; init; } = 0.55f;
    public float StarBrightness { get; init; } = 1f;
    public StarCluster[] Clusters { get; init; } = [];
    public int DistantGalaxies { get; init; }
    public NearbySun? Sun { get; init; }
    public NebulaShell? Shell { get; init; }
    public HorizonPlanet? Planet { get; init; }
    public float Exposure { get; init; } = 1f;
}
