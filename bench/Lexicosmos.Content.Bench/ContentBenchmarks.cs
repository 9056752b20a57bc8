/*
 * Feeds each built-in style to its static generator and returns a pixel or vertex count, which
 * gives BenchmarkDotNet a result to consume so the work can't be optimised away. The benchmarks
 * share no fields and need no setup. That is why Program.Times can also call some of them as
 * ordinary methods.
 */
using BenchmarkDotNet.Attributes;
using Lexicosmos.App.Content;

namespace Lexicosmos.Content.Bench;

/// <summary>Generation cost of the procedural content, straight from the generators (no cache).</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    [Benchmark(Description = "40 element textures")]
    public int ElementTextures()
    {
        int bytes = 0;
        foreach (var s in RockyStyles.Planets) bytes += RockyPlanetGenerator.Generate(s).Pixels.Length;
        foreach (var s in GasStyles.Planets) bytes += GasPlanetGenerator.Generate(s).Pixels.Length;
        foreach (var s in RingStyles.Rings) bytes += RingGenerator.Generate(s).Pixels.Length;
        foreach (var s in GalaxyStyles.Galaxies) bytes += GalaxyGenerator.Generate(s).Pixels.Length;
        return bytes;
    }

    [Benchmark(Description = "main sky 2048x1024")]
    public int MainSky() => SkyGenerator.Generate(SkyStyles.Main, SkyBoxes.MainWidth, SkyBoxes.MainHeight).Pixels.Length;

    /// <summary>
    /// The index counts from zero, so Demo[5] is the sixth style; SkyBoxes.Demo in the
    /// contact-sheet run is called with numbers from 1.
    /// </summary>
    [Benchmark(Description = "demo sky 6 (ringed planet) 1024x512")]
    public int DemoSkyPlanet() => SkyGenerator.Generate(SkyStyles.Demo[5], SkyBoxes.DemoWidth, SkyBoxes.DemoHeight).Pixels.Length;

    [Benchmark(Description = "home planet 512x256")]
    public int HomePlanet() => HomePlanetGenerator.Surface().Pixels.Length;

    [Benchmark(Description = "5 asteroid meshes")]
    public int Asteroids()
    {
        int n = 0;
        for (int i = 0; i < CosmicMeshes.AsteroidShapes; i++) n += AsteroidMeshGenerator.Generate(i).Vertices.Length;
        return n;
    }
}
