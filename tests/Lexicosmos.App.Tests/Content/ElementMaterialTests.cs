/*
 * Checks the materials of the scene's elements: their names and order, how distinct their pictures
 * are, and who owns the instances. Two levels of sharing matter here. Within one ResourceStore a
 * material is made once and returned again, while the ContentLibrary keeps each picture once and
 * gives every store its own copy. Most tests use the static store below; those about separate
 * scenes or concurrent first use build their own.
 */
using Lexicosmos.App.Content;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

public class ElementMaterialTests
{
    /// <summary>
    /// Kept in a field of its own because a test looks up materials in the very store that the
    /// CosmicMaterials instance fills.
    /// </summary>
    static readonly ResourceStore Store = new();
    static readonly CosmicMaterials Materials = new(Store, TestContent.Library);

    /// <summary>
    /// One letter for each of the twelve rocky and twelve gas planets; with five rings and eleven
    /// galaxies that makes the forty names.
    /// </summary>
    static readonly string Letters12 = "ABCDEFGHIJKL";

    [Fact]
    public void The_forty_element_materials_carry_the_scene_names_in_order_with_their_shaders()
    {
        var expected = Letters12.Select(c => ($"Planet_{c}", ShaderKind.Lit))
            .Concat(Letters12.Select(c => ($"Gas_Planet_{c}", ShaderKind.Lit)))
            .Concat("ABCDE".Select(c => ($"Planet_Ring_{c}1", ShaderKind.Transparent)))
            .Concat("ABCDEFGHIJK".Select(c => ($"Galaxy_{c}", ShaderKind.Additive)))
            .ToList();

        var actual = Materials.ElementMaterials().Select(m => (m.Name, m.Shader)).ToList();

        // Lists are compared position by position, so a change of order fails as surely as a wrong
        // name or shader.
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Every_element_material_has_its_own_texture_that_looks_different_from_all_others()
    {
        var materials = Materials.ElementMaterials();
        Assert.All(materials, m => Assert.NotNull(m.MainTexture));
        // The number of distinct hashes equals the number of materials only if no two pictures are
        // identical.
        Assert.Equal(materials.Count, materials.Select(m => TextureProbe.Hash(m.MainTexture!)).Distinct().Count());

        // Different hashes could still be near-copies (the same style under another seed lands near 1.5
        // to 2.5 here); compare coarse thumbnails of every pair.
        var thumbs = materials.Select(m => (m.Name, thumb: TextureProbe.Thumbnail(m.MainTexture!, 16, 16))).ToList();
        // Collects every pair that is too close before failing, so one run names them all; forty
        // materials make 780 pairs.
        var tooClose = new List<string>();
        for (int i = 0; i < thumbs.Count; i++)
        {
            for (int j = i + 1; j < thumbs.Count; j++)
            {
                // "is var d" always matches and only names the distance for the message. The limit
                // of 4.0 lies above the 1.5 to 2.5 seen for one style under two seeds, so such
                // near-copies are caught.
                if (TextureProbe.ThumbnailDistance(thumbs[i].thumb, thumbs[j].thumb) is var d && d < 4.0)
                    tooClose.Add($"{thumbs[i].Name} ~ {thumbs[j].Name} {d:F1}");
            }
        }
        Assert.Empty(tooClose);
    }

    /// <summary>
    /// The rows hold functions, so that the test itself makes both calls and can compare the
    /// instances they return.
    /// </summary>
    public static TheoryData<string, Func<Material>> Accessors => new()
    {
        { "rocky", () => Materials.RockyPlanet(3) },
        { "gas", () => Materials.GasPlanet(11) },
        { "ring", () => Materials.Ring(4) },
        { "galaxy", () => Materials.Galaxy(0) },
        { "star", Materials.Star },
        { "star core", Materials.StarCore },
        { "asteroid", Materials.Asteroid },
        { "home", Materials.HomePlanet },
        { "clouds", Materials.HomePlanetClouds },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Within_a_scene_each_call_returns_the_same_instance_kept_in_its_resource_store(string what, Func<Material> get)
    {
        var first = get();
        var second = get();
        Assert.True(ReferenceEquals(first, second), what);
        Assert.True(ReferenceEquals(first.MainTexture, second.MainTexture), what);
        // The material must also be found in the store under the prefix plus its name, for example
        // the prefix followed by "HomeEarth".
        Assert.Same(first, Store.Load<Material>(CosmicMaterials.PathPrefix + first.Name));
    }

    [Fact]
    public void Two_scenes_get_their_own_materials_and_textures_so_a_change_in_one_leaves_the_other_alone()
    {
        // Two stores over one library: the materials must be separate although the picture comes
        // from the same place.
        var a = new CosmicMaterials(new ResourceStore(), TestContent.Library).GasPlanet(2);
        var b = new CosmicMaterials(new ResourceStore(), TestContent.Library).GasPlanet(2);
        Assert.NotSame(a, b);
        Assert.NotSame(a.MainTexture, b.MainTexture);
        Assert.Equal(TextureProbe.Hash(a.MainTexture!), TextureProbe.Hash(b.MainTexture!));

        // Taken before anything is changed, as the reference for both the other scene's texture
        // and one requested later.
        string before = TextureProbe.Hash(b.MainTexture!);
        a.Color = new Color32(1, 2, 3, 4);
        a.MainTexture!.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        a.MainTexture.SetPixel(5, 5, new Color32(9, 9, 9, 9));
        Assert.Equal(Color32.White, b.Color);
        Assert.Equal(before, TextureProbe.Hash(b.MainTexture!));
        // Nor does a later scene see it: the library keeps its own picture.
        Assert.Equal(before, TextureProbe.Hash(new CosmicMaterials(new ResourceStore(), TestContent.Library).GasPlanet(2).MainTexture!));
    }

    [Fact]
    public void Each_sky_box_call_makes_a_new_material_over_the_same_picture()
    {
        var first = TestContent.Skies.Demo(7);
        var second = TestContent.Skies.Demo(7);
        // Unlike the element materials, which are reused within a store, a sky box is new on each
        // call, so two users can turn theirs independently.
        Assert.NotSame(first, second);
        Assert.NotSame(first.MainTexture, second.MainTexture);
        Assert.Equal(TextureProbe.Hash(first.MainTexture!), TextureProbe.Hash(second.MainTexture!));
    }

    [Fact]
    public void Concurrent_first_use_runs_the_generator_once_and_everyone_gets_a_copy_of_its_result()
    {
        var library = new ContentLibrary();
        int runs = 0;
        // Holds all sixteen threads back until they have been started, so that they ask for the
        // same key at nearly the same time.
        using var gate = new ManualResetEventSlim();
        var seen = new Texture[16];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            gate.Wait();
            seen[i] = library.Texture("test", () =>
            {
                // Interlocked because several threads would run this at once if the library let
                // them; a plain increment could then lose a count and hide the failure.
                Interlocked.Increment(ref runs);
                // Keeps the first generation going long enough for the other threads to arrive
                // while it is unfinished.
                Thread.Sleep(20);
                var t = new Texture("test", 2, 2);
                t.SetPixel(1, 1, new Color32(10, 20, 30, 40));
                return t;
            });
        })).ToList();
        threads.ForEach(t => t.Start());
        gate.Set();
        // Only after all threads have ended are the counter and the array complete; each thread
        // writes just its own slot.
        threads.ForEach(t => t.Join());

        Assert.Equal(1, runs);
        Assert.Equal(seen.Length, seen.Distinct().Count()); // a copy each
        Assert.All(seen, t => Assert.Equal(new Color32(10, 20, 30, 40), t.GetPixel(1, 1)));
    }

    /// <summary>
    /// Values just outside each set. Planets, rings and galaxies count from 0, so 12, 5 and 11 are
    /// one too many, but demo skies run from 1 to 11, which is why 0 is refused there.
    /// </summary>
    public static TheoryData<string, Action> OutOfRange => new()
    {
        { "rocky −1", () => Materials.RockyPlanet(-1) },
        { "rocky 12", () => Materials.RockyPlanet(12) },
        { "gas 12", () => Materials.GasPlanet(12) },
        { "ring 5", () => Materials.Ring(5) },
        { "galaxy 11", () => Materials.Galaxy(11) },
        { "demo sky 0", () => TestContent.Skies.Demo(0) },
        { "demo sky 12", () => TestContent.Skies.Demo(12) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_index_outside_the_set_is_refused(string what, Action get)
    {
        // Assert.Throws accepts exactly this type, so a plain IndexOutOfRangeException from an
        // array would fail the test.
        var e = Assert.Throws<ArgumentOutOfRangeException>(get);
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void Home_planet_glows_faintly_on_its_night_side_and_its_cloud_shell_is_see_through()
    {
        var home = Materials.HomePlanet();
        Assert.Equal("HomeEarth", home.Name);
        Assert.NotEqual(Color32.Black, home.Emission);

        var clouds = Materials.HomePlanetClouds();
        Assert.Equal(ShaderKind.Transparent, clouds.Shader);
        // Reads the alpha along the middle row of the cloud picture; the two checks below need
        // both nearly clear pixels and clearly visible cloud in it.
        var alphas = Enumerable.Range(0, clouds.MainTexture!.Width).Select(x => (int)clouds.MainTexture.GetPixel(x, clouds.MainTexture.Height / 2).A).ToList();
        Assert.Contains(alphas, a => a < 20);
        Assert.Contains(alphas, a => a > 100);
    }
}
