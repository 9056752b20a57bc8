using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>Procedural meshes: low-poly rocks for asteroid fields, and ring annuli.</summary>
public static class CosmicMeshes
{
    /// <summary>How many distinct rock shapes an asteroid field is meant to mix (seeds 0 to 4).</summary>
    public const int AsteroidShapes = 5;

    /// <summary>A lumpy faceted rock of about unit diameter; the same instance for the same seed.</summary>
    public static Mesh Asteroid(int seed) => ContentCache.Get($"mesh:asteroid:{seed}", () => AsteroidMeshGenerator.Generate(seed));

    /// <summary>A flat ring of outer diameter 1 whose hole is <paramref name="innerRatio"/> of that.</summary>
    public static Mesh Ring(float innerRatio) =>
        ContentCache.Get($"mesh:ring:{innerRatio:R}", () => new Mesh(MeshKind.Ring) { InnerRatio = innerRatio, Name = "Ring" });
}
