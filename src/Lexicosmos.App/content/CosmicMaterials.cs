using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Procedural, seeded materials of the space scene. Every call with the same index returns the same
/// shared instance, generated on first use.
/// </summary>
public static class CosmicMaterials
{
    public const int RockyPlanetCount = 12;
    public const int GasPlanetCount = 12;
    public const int RingCount = 5;
    public const int GalaxyCount = 11;

    /// <summary>Rocky planets "Planet_A" … "Planet_L" (index 0 to 11).</summary>
    public static Material RockyPlanet(int index)
    {
        var style = RockyStyles.Planets[Check(index, RockyPlanetCount)];
        return Cached(style.Name, ShaderKind.Lit, () => RockyPlanetGenerator.Generate(style));
    }

    /// <summary>Gas planets "Gas_Planet_A" … "Gas_Planet_L" (index 0 to 11).</summary>
    public static Material GasPlanet(int index)
    {
        var style = GasStyles.Planets[Check(index, GasPlanetCount)];
        return Cached(style.Name, ShaderKind.Lit, () => GasPlanetGenerator.Generate(style));
    }

    /// <summary>Rings "Planet_Ring_A1" … "Planet_Ring_E1" (index 0 to 4), for <see cref="MeshKind.Ring"/>.</summary>
    public static Material Ring(int index)
    {
        var style = RingStyles.Rings[Check(index, RingCount)];
        return Cached(style.Name, ShaderKind.Transparent, () => RingGenerator.Generate(style));
    }

    /// <summary>Galaxies "Galaxy_A" … "Galaxy_K" (index 0 to 10), for an additive quad.</summary>
    public static Material Galaxy(int index)
    {
        var style = GalaxyStyles.Galaxies[Check(index, GalaxyCount)];
        return Cached(style.Name, ShaderKind.Additive, () => GalaxyGenerator.Generate(style));
    }

    /// <summary>The glow sprite of a star, for an additive billboard.</summary>
    public static Material Star() => Cached("Star", ShaderKind.Additive, () => StarGenerator.Glow());

    /// <summary>The star's own burning surface, for an unlit sphere inside its glow.</summary>
    public static Material StarCore() => Cached("StarCore", ShaderKind.Unlit, () => StarGenerator.Surface());

    /// <summary>Grey-brown rock for the asteroid meshes.</summary>
    public static Material Asteroid() => Cached("Asteroid", ShaderKind.Lit, () => RockyPlanetGenerator.Generate(RockyStyles.Asteroid));

    /// <summary>The Earth-like home planet, clouds included; a faint blue emission keeps its night side from going black.</summary>
    public static Material HomePlanet() =>
        Cached("HomeEarth", ShaderKind.Lit, () => HomePlanetGenerator.Surface(), m => m.Emission = new Color32(6, 10, 22, 255));

    /// <summary>A sparser cloud shell for a slightly larger transparent sphere turning over the home planet.</summary>
    public static Material HomePlanetClouds() => Cached("HomeEarth_Clouds", ShaderKind.Transparent, () => HomePlanetGenerator.CloudLayer());

    /// <summary>The 40 element materials: rocky planets, gas planets, rings, galaxies, each in letter order.</summary>
    public static IReadOnlyList<Material> ElementMaterials() =>
        Enumerable.Range(0, RockyPlanetCount).Select(RockyPlanet)
            .Concat(Enumerable.Range(0, GasPlanetCount).Select(GasPlanet))
            .Concat(Enumerable.Range(0, RingCount).Select(Ring))
            .Concat(Enumerable.Range(0, GalaxyCount).Select(Galaxy))
            .ToList();

    static int Check(int index, int count) =>
        index >= 0 && index < count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"Expected 0 to {count - 1}.");

    static Material Cached(string name, ShaderKind shader, Func<Texture> texture, Action<Material>? setup = null) =>
        ContentCache.Get("material:" + name, () =>
        {
            var m = new Material(name, shader, texture());
            setup?.Invoke(m);
            return m;
        });
}
