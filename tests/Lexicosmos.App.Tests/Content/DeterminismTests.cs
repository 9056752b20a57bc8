/*
 * Compares repeated results of the content generators, by texture hash for pictures and value by
 * value for noise and random numbers. The theory calls the generators directly, so no library or
 * store can hand back the first picture as the second. Another test then links a material from the
 * shared test content to the direct output of the same style.
 */
using Lexicosmos.App.Content;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

/// <summary>
/// Generating again, past the cache, must give the same bytes: the content is seeded, rows are
/// painted independently in parallel, and no generator keeps state between calls.
/// </summary>
public class DeterminismTests
{
    /// <summary>
    /// Each row pairs a label with a function rather than a finished texture, so that the test can
    /// run the generation twice.
    /// </summary>
    public static TheoryData<string, Func<Texture>> Generators => new()
    {
        { "rocky with craters", () => RockyPlanetGenerator.Generate(RockyStyles.Planets[4]) },
        { "rocky with seas and clouds", () => RockyPlanetGenerator.Generate(RockyStyles.Planets[5]) },
        { "gas with storms", () => GasPlanetGenerator.Generate(GasStyles.Planets[0]) },
        { "ring", () => RingGenerator.Generate(RingStyles.Rings[0]) },
        { "spiral galaxy", () => GalaxyGenerator.Generate(GalaxyStyles.Galaxies[0]) },
        { "star glow", () => StarGenerator.Glow() },
        { "home planet", () => HomePlanetGenerator.Surface() },
        { "sky with band and nebulae", () => SkyGenerator.Generate(SkyStyles.Main, 512, 256) },
        { "sky with ringed planet", () => SkyGenerator.Generate(SkyStyles.Demo[5], 512, 256) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Two_generations_give_identical_pixels(string what, Func<Texture> generate)
    {
        var first = TextureProbe.Hash(generate());
        var second = TextureProbe.Hash(generate());
        // Uses Assert.True so that the failure message can name the generator along with both
        // hashes.
        Assert.True(first == second, $"{what}: {first} then {second}");
    }

    [Fact]
    public void The_cached_material_holds_what_the_generator_makes()
    {
        // Both lines must use the same number, as GasPlanet(2) is expected to be painted from the
        // style at index 2.
        var cached = TestContent.Materials().GasPlanet(2).MainTexture!;
        var fresh = GasPlanetGenerator.Generate(GasStyles.Planets[2]);
        Assert.Equal(TextureProbe.Hash(fresh), TextureProbe.Hash(cached));
    }

    [Fact]
    public void Seeded_noise_and_random_depend_only_on_the_seed()
    {
        var a = new Noise(42);
        var b = new Noise(42);
        var c = new Noise(43);
        // Fifty points along a slanted line; y runs from -3 to 2.39, so negative and positive
        // coordinates are both covered.
        var points = Enumerable.Range(0, 50).Select(i => new System.Numerics.Vector3(i * 0.37f, i * 0.11f - 3f, i * 0.73f + 1f)).ToList();
        Assert.Equal(points.Select(p => a.Fbm(p, 5)), points.Select(p => b.Fbm(p, 5)));
        // The sequences count as different as soon as one value differs; seeds 42 and 43 need not
        // disagree at every point.
        Assert.NotEqual(points.Select(p => a.Fbm(p, 5)), points.Select(p => c.Fbm(p, 5)));

        var r1 = new ContentRandom(7);
        var r2 = new ContentRandom(7);
        // Twenty draws from each generator are compared in order, so the whole run must repeat and
        // not just the first number.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => r1.NextULong()), Enumerable.Range(0, 20).Select(_ => r2.NextULong()));
    }
}
