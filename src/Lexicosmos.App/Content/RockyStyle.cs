using System.Numerics;

namespace Lexicosmos.App.Content;

/// <summary>A bright or dark patch on a rocky surface (a plain, a glacier, a lava field).</summary>
public sealed record SurfacePatch(Vector3 Direction, float RadiusDegrees, Vector3 Color, float Strength = 1f);

/// <summary>The settings that make one rocky world look like itself.</summary>
public sealed record RockyStyle(string Name, int Seed, ColorRamp Land)
{
    /// <summary>Frequency of the heightmap on the unit sphere.</summary>
    public float Scale { get; init; } = 1.6f;
    public int Octaves { get; init; } = 5;
    /// <summary>Domain warp: swirls coastlines and ridges instead of round blobs.</summary>
    public float Warp { get; init; } = 0.2f;
    /// <summary>Share of ridged noise in the heightmap (mountain chains).</summary>
    public float RidgedMix { get; init; }
    /// <summary>Contrast of the land colour against height.</summary>
    public float Contrast { get; init; } = 1f;
    /// <summary>Large-scale albedo variation on top of the height colouring.</summary>
    public float Mottle { get; init; } = 0.15f;

    /// <summary>Height below which there is water; below −1 means a dry world.</summary>
    public float SeaLevel { get; init; } = -2f;
    public ColorRamp? Sea { get; init; }

    public int Craters { get; init; }
    public float CraterDepth { get; init; } = 0.35f;
    public float CraterMinDegrees { get; init; } = 1.5f;
    public float CraterMaxDegrees { get; init; } = 16f;
    /// <summary>How much brighter fresh crater floors and ejecta are (0 for none).</summary>
    public float CraterBrightness { get; init; }

    /// <summary>Latitude in degrees where the polar caps begin; above 90 means none.</summary>
    public float CapLatitude { get; init; } = 100f;
    public Vector3 CapColor { get; init; } = new(0.95f, 0.96f, 1f);

    public float Clouds { get; init; }
    public Vector3 CloudColor { get; init; } = new(1f, 1f, 1f);

    /// <summary>Thin crack lines (ice fractures, lava rivers, crystal veins).</summary>
    public float Lines { get; init; }
    public float LinesScale { get; init; } = 2.5f;
    public Vector3 LinesColor { get; init; }
    /// <summary>Lines add light (glowing lava) instead of tinting the ground.</summary>
    public bool LinesGlow { get; init; }

    /// <summary>Wind-blown ripples across deserts.</summary>
    public float Dunes { get; init; }

    public SurfacePatch[] Patches { get; init; } = [];

    /// <summary>Embossed relief baked from the heightmap, so detail shows under flat light too.</summary>
    public float Relief { get; init; } = 0.6f;
}
