using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Procedural, seeded materials and meshes of the space scene. Every call with the same index returns
/// the same shared instance (generated on first use).
/// </summary>
public static class CosmicMaterials
{
    /// <summary>Rocky planets "Planet_A" … "Planet_L" (index 0 to 11).</summary>
    public static Material RockyPlanet(int index) => Solid($"Planet_{(char)('A' + index)}", ShaderKind.Lit, new Color32(150, 120, 100, 255));
    /// <summary>Gas planets "Gas_Planet_A" … "Gas_Planet_L" (index 0 to 11).</summary>
    public static Material GasPlanet(int index) => Solid($"Gas_Planet_{(char)('A' + index)}", ShaderKind.Lit, new Color32(200, 170, 120, 255));
    /// <summary>Rings "Planet_Ring_A1" … "Planet_Ring_E1" (index 0 to 4), for <see cref="MeshKind.Ring"/>.</summary>
    public static Material Ring(int index) => Solid($"Planet_Ring_{(char)('A' + index)}1", ShaderKind.Transparent, new Color32(220, 200, 170, 160));
    /// <summary>Galaxies "Galaxy_A" … "Galaxy_K" (index 0 to 10), for an additive quad.</summary>
    public static Material Galaxy(int index) => Solid($"Galaxy_{(char)('A' + index)}", ShaderKind.Additive, new Color32(180, 160, 255, 255));
    public static Material Star() => Solid("Star", ShaderKind.Additive, new Color32(255, 240, 200, 255));
    public static Material Asteroid() => Solid("Asteroid", ShaderKind.Lit, new Color32(120, 110, 100, 255));
    public static Material HomePlanet() => Solid("HomeEarth", ShaderKind.Lit, new Color32(60, 120, 200, 255));

    static readonly Dictionary<string, Material> Cache = new();

    static Material Solid(string name, ShaderKind shader, Color32 color)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var m)) Cache[name] = m = new Material(name, shader) { Color = color };
            return m;
        }
    }
}

/// <summary>Procedural meshes: low-poly rocks for asteroid fields.</summary>
public static class CosmicMeshes
{
    public static Mesh Asteroid(int seed) => Mesh.Sphere;
    public static Mesh Ring(float innerRatio) => new(MeshKind.Ring) { InnerRatio = innerRatio, Name = "Ring" };
}

/// <summary>Sky boxes: the main scene's sky and the eleven of the sky-box demo.</summary>
public static class SkyBoxes
{
    public static Material MainSky() => new("MainSky", ShaderKind.Sky) { Color = new Color32(5, 8, 20, 255) };
    /// <summary>Sky box n of the demo, 1 to 11.</summary>
    public static Material Demo(int n) => new($"Skybox2_{n}", ShaderKind.Sky) { Color = new Color32((byte)(n * 20), 20, 60, 255) };
}
