using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Procedural meshes of one scene: low-poly rocks for asteroid fields, and ring annuli, kept in the
/// scene's resource store under "Meshes/"; the rocks are generated once per content library.
/// </summary>
public sealed class CosmicMeshes(ResourceStore resources, ContentLibrary library)
{
    public const string PathPrefix = "Meshes/";

    /// <summary>How many distinct rock shapes an asteroid field is meant to mix (seeds 0 to 4).</summary>
    public const int AsteroidShapes = 5;

    /// <summary>A lumpy faceted rock of about unit diameter; the same instance for the same seed.</summary>
    public Mesh Asteroid(int seed) =>
        resources.GetOrAdd($"{PathPrefix}Asteroid_{seed}", () => library.Mesh($"mesh:asteroid:{seed}", () => AsteroidMeshGenerator.Generate(seed)));

    /// <summary>A flat ring of outer diameter 1 whose hole is <paramref name="innerRatio"/> of that.</summary>
    public Mesh Ring(float innerRatio) =>
        resources.GetOrAdd(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{PathPrefix}Ring_{innerRatio:R}"),
            () => new Mesh(MeshKind.Ring) { InnerRatio = innerRatio, Name = "Ring" });
}
