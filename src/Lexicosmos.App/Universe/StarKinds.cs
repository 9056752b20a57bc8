using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// How a word's star looks in the universe: its kind is the one the galaxy view would draw it as (the
/// cosmic element maker's rank thresholds), and each kind has its colour, size and label size, brighter
/// and larger from asteroids to galaxies, so the frequent words stand out as they do in a galaxy.
/// </summary>
public static class StarKinds
{
    public readonly record struct Look(Color32 Color, float Size, float LabelFontSize, int Brightness);

    static readonly Look AsteroidLook = new(new Color32(120, 132, 160, 150), 5f, 130f, 0);
    static readonly Look PlanetLook = new(new Color32(110, 170, 255, 210), 8f, 150f, 1);
    static readonly Look RingedLook = new(new Color32(255, 184, 110, 230), 11f, 175f, 2);
    static readonly Look StarLook = new(new Color32(255, 240, 196, 255), 15f, 200f, 3);
    static readonly Look GalaxyLook = new(new Color32(226, 170, 255, 255), 26f, 260f, 4);

    /// <summary>The look of a star of this kind (a word the maker would not draw looks like an asteroid).</summary>
    public static Look For(string? kind) => kind switch
    {
        CosmicElementMaker.GalaxyKind => GalaxyLook,
        CosmicElementMaker.Star => StarLook,
        CosmicElementMaker.PlanetWithRing => RingedLook,
        CosmicElementMaker.Planet => PlanetLook,
        _ => AsteroidLook,
    };

    /// <summary>The maker's rank thresholds (kind → rank a word must pass), filled once the maker has started.</summary>
    public static IReadOnlyDictionary<string, float> ThresholdsOf(CosmicElementMaker maker) => maker.WordRankThresholds;

    /// <summary>The kind of a rank by thresholds of kind → rank (a word's kind is the highest whose threshold it passes).</summary>
    public static string? KindOf(IReadOnlyDictionary<string, float> thresholds, float rank)
    {
        foreach (var kind in Order)
            if (thresholds.TryGetValue(kind, out float threshold) && rank > threshold) return kind;
        return null;
    }

    static readonly string[] Order =
        [CosmicElementMaker.GalaxyKind, CosmicElementMaker.Star, CosmicElementMaker.PlanetWithRing, CosmicElementMaker.Planet, CosmicElementMaker.Asteroids];
}
