using Lexicosmos.App.Content;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Support;

/// <summary>
/// One content library for every test: generating the pictures takes seconds, and the library hands each
/// scene its own copies, so tests sharing it cannot see each other's changes.
/// </summary>
public static class TestContent
{
    public static readonly ContentLibrary Library = new();

    /// <summary>The materials of a new scene (its own resource store).</summary>
    public static CosmicMaterials Materials() => new(new ResourceStore(), Library);

    /// <summary>The meshes of a new scene (its own resource store).</summary>
    public static CosmicMeshes Meshes() => new(new ResourceStore(), Library);

    public static SkyBoxes Skies { get; } = new(Library);
}
