using Lexicosmos.App.Content;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Launch;

/// <summary>
/// Readies the main scene's pictures all at once on the thread pool, the welcome view's first (its sky
/// and home planet), while the scene is built: the builder then finds each picture ready, or waits only
/// for the one it needs. Each picture is read from the disk cache when an earlier run kept it.
/// </summary>
public static class ContentWarmUp
{
    public static Task Start(ContentLibrary content)
    {
        // A store of its own: the materials made here are thrown away, their pictures stay in the library.
        var materials = new CosmicMaterials(new ResourceStore(), content);
        var skies = new SkyBoxes(content);
        var welcome = new Action[] { () => skies.MainSky(), () => materials.HomePlanet(), () => materials.HomePlanetClouds(), () => materials.Star(), () => materials.Asteroid() };
        var galaxy = new Action[] { () => materials.StarCore(), () => materials.ElementMaterials() };
        return Task.Run(() =>
        {
            Parallel.ForEach(welcome, make => make());
            // The element pictures in parallel too: each generator is one picture of a few milliseconds.
            Parallel.For(0, CosmicMaterials.RockyPlanetCount, i => materials.RockyPlanet(i));
            Parallel.For(0, CosmicMaterials.GasPlanetCount, i => materials.GasPlanet(i));
            Parallel.For(0, CosmicMaterials.GalaxyCount, i => materials.Galaxy(i));
            Parallel.ForEach(galaxy, make => make());
        });
    }
}
