using Lexicosmos.App.Content;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

public class ElementMaterialTests
{
    static readonly string Letters12 = "ABCDEFGHIJKL";

    [Fact]
    public void The_forty_element_materials_carry_the_scene_names_in_order_with_their_shaders()
    {
        var expected = Letters12.Select(c => ($"Planet_{c}", ShaderKind.Lit))
            .Concat(Letters12.Select(c => ($"Gas_Planet_{c}", ShaderKind.Lit)))
            .Concat("ABCDE".Select(c => ($"Planet_Ring_{c}1", ShaderKind.Transparent)))
            .Concat("ABCDEFGHIJK".Select(c => ($"Galaxy_{c}", ShaderKind.Additive)))
            .ToList();

        var actual = CosmicMaterials.ElementMaterials().Select(m => (m.Name, m.Shader)).ToList();

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Every_element_material_has_its_own_texture_that_looks_different_from_all_others()
    {
        var materials = CosmicMaterials.ElementMaterials();
        Assert.All(materials, m => Assert.NotNull(m.MainTexture));
        Assert.Equal(materials.Count, materials.Select(m => TextureProbe.Hash(m.MainTexture!)).Distinct().Count());

        // Different hashes could still be near-copies (the same style under another seed lands near 1.5
        // to 2.5 here); compare coarse thumbnails of every pair.
        var thumbs = materials.Select(m => (m.Name, thumb: TextureProbe.Thumbnail(m.MainTexture!, 16, 16))).ToList();
        var tooClose = new List<string>();
        for (int i = 0; i < thumbs.Count; i++)
            for (int j = i + 1; j < thumbs.Count; j++)
                if (TextureProbe.ThumbnailDistance(thumbs[i].thumb, thumbs[j].thumb) is var d && d < 4.0)
                    tooClose.Add($"{thumbs[i].Name} ~ {thumbs[j].Name} {d:F1}");
        Assert.Empty(tooClose);
    }

    public static TheoryData<string, Func<Material>> Accessors => new()
    {
        { "rocky", () => CosmicMaterials.RockyPlanet(3) },
        { "gas", () => CosmicMaterials.GasPlanet(11) },
        { "ring", () => CosmicMaterials.Ring(4) },
        { "galaxy", () => CosmicMaterials.Galaxy(0) },
        { "star", CosmicMaterials.Star },
        { "star core", CosmicMaterials.StarCore },
        { "asteroid", CosmicMaterials.Asteroid },
        { "home", CosmicMaterials.HomePlanet },
        { "clouds", CosmicMaterials.HomePlanetClouds },
        { "main sky", SkyBoxes.MainSky },
        { "demo sky", () => SkyBoxes.Demo(7) },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Each_call_returns_the_same_shared_instance(string what, Func<Material> get)
    {
        var first = get();
        var second = get();
        Assert.True(ReferenceEquals(first, second), what);
        Assert.True(ReferenceEquals(first.MainTexture, second.MainTexture), what);
    }

    [Fact]
    public void Concurrent_first_use_runs_the_generator_once_and_everyone_gets_its_result()
    {
        string key = "test:" + Guid.NewGuid();
        int runs = 0;
        using var gate = new ManualResetEventSlim();
        var seen = new object[16];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            gate.Wait();
            seen[i] = ContentCache.Get(key, () => { Interlocked.Increment(ref runs); Thread.Sleep(20); return new object(); });
        })).ToList();
        threads.ForEach(t => t.Start());
        gate.Set();
        threads.ForEach(t => t.Join());

        Assert.Equal(1, runs);
        Assert.All(seen, o => Assert.Same(seen[0], o));
    }

    public static TheoryData<string, Action> OutOfRange => new()
    {
        { "rocky −1", () => CosmicMaterials.RockyPlanet(-1) },
        { "rocky 12", () => CosmicMaterials.RockyPlanet(12) },
        { "gas 12", () => CosmicMaterials.GasPlanet(12) },
        { "ring 5", () => CosmicMaterials.Ring(5) },
        { "galaxy 11", () => CosmicMaterials.Galaxy(11) },
        { "demo sky 0", () => SkyBoxes.Demo(0) },
        { "demo sky 12", () => SkyBoxes.Demo(12) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_index_outside_the_set_is_refused(string what, Action get)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(get);
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void Home_planet_glows_faintly_on_its_night_side_and_its_cloud_shell_is_see_through()
    {
        var home = CosmicMaterials.HomePlanet();
        Assert.Equal("HomeEarth", home.Name);
        Assert.NotEqual(Color32.Black, home.Emission);

        var clouds = CosmicMaterials.HomePlanetClouds();
        Assert.Equal(ShaderKind.Transparent, clouds.Shader);
        var alphas = Enumerable.Range(0, clouds.MainTexture!.Width).Select(x => (int)clouds.MainTexture.GetPixel(x, clouds.MainTexture.Height / 2).A).ToList();
        Assert.Contains(alphas, a => a < 20);
        Assert.Contains(alphas, a => a > 100);
    }
}
