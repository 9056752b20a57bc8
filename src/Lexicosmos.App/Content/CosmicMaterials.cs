using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Procedural, seeded materials of the space scene, one set per scene: every call with the same index
/// returns the same instance, made on first use and kept in the scene's resource store under
/// "Materials/" and its name. The pictures come from the content library, so scenes sharing a library
/// generate them once, yet each scene has its own materials and textures.
/// </summary>
public sealed class CosmicMaterials(ResourceStore resources, ContentLibrary library)
{
    public const string PathPrefix = "Materials/";

    public const int RockyPlanetCount = 12;
    public const int GasPlanetCount = 12;
    public const int RingCount = 5;
    public const int GalaxyCount = 11;

    /// <summary>Rocky planets "Planet_A" … "Planet_L" (index 0 to 11).</summary>
    public Material RockyPlanet(int index)
    {
        var style = RockyStyles.Planets[Check(index, RockyPlanetCount)];
        return Cached(style.Name, ShaderKind.Lit, () => RockyPlanetGenerator.Generate(style));
    }

    /// <summary>Gas planets "Gas_Planet_A" … "Gas_Planet_L" (index 0 to 11).</summary>
    public Material GasPlanet(int index)
    {
        var style = GasStyles.Planets[Check(index, GasPlanetCount)];
        return Cached(style.Name, ShaderKind.Lit, () => GasPlanetGenerator.Generate(style));
    }

    /// <summary>Rings "Planet_Ring_A1" … "Planet_Ring_E1" (index 0 to 4), for <see cref="MeshKind.Ring"/>.</summary>
    public Material Ring(int index)
    {
        var style = RingStyles.Rings[Check(index, RingCount)];
        return Cached(style.Name, ShaderKind.Transparent, () => RingGenerator.Generate(style));
    }

    /// <summary>Galaxies "Galaxy_A" … "Galaxy_K" (index 0 to 10), for an additive quad.</summary>
    public Material Galaxy(int index)
    {
        var style = GalaxyStyles.Galaxies[Check(index, GalaxyCount)];
        return Cached(style.Name, ShaderKind.Additive, () => GalaxyGenerator.Generate(style));
    }

    /// <summary>The glow sprite of a star, for an additive billboard.</summary>
    public Material Star() => Cached("Star", ShaderKind.Additive, () => StarGenerator.Glow());

    /// <summary>The star's own burning surface, for an unlit sphere inside its glow.</summary>
    public Material StarCore() => Cached("StarCore", ShaderKind.Unlit, () => StarGenerator.Surface());

    /// <summary>Grey-brown rock for the asteroid meshes.</summary>
    public Material Asteroid() => Cached("Asteroid", ShaderKind.Lit, () => RockyPlanetGenerator.Generate(RockyStyles.Asteroid));

    /// <summary>The Earth-like home planet, clouds included; a faint blue emission keeps its night side from going black.</summary>
    public Material HomePlanet() =>
        Cached("HomeEarth", ShaderKind.Lit, () => HomePlanetGenerator.Surface(), m => m.Emission = new Color32(6, 10, 22, 255));

    /// <summary>A sparser cloud shell for a slightly larger transparent sphere turning over the home planet.</summary>
    public Material HomePlanetClouds() => Cached("HomeEarth_Clouds", ShaderKind.Transparent, () => HomePlanetGenerator.CloudLayer());

    /// <summary>The 40 element materials: rocky planets, gas planets, rings, galaxies, each in letter order.</summary>
    public IReadOnlyList<Material> ElementMaterials() =>
        Enumerable.Range(0, RockyPlanetCount).Select(RockyPlanet)
            .Concat(Enumerable.Range(0, GasPlanetCount).Select(GasPlanet))
            .Concat(Enumerable.Range(0, RingCount).Select(Ring))
            .Concat(Enumerable.Range(0, GalaxyCount).Select(Galaxy))
            .ToList();

    static int Check(int index, int count) =>
        index >= 0 && index < count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"Expected 0 to {count - 1}.");

    Material Cached(string name, ShaderKind shader, Func<Texture> texture, Action<Material>? setup = null) =>
        resources.GetOrAdd(PathPrefix + name, () =>
        {
            var m = new Material(name, shader, library.Texture("material:" + name, texture));
            setup?.Invoke(m);
            return m;
        });
}
