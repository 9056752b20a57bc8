/*
 * Exercises the disk cache for generated pictures, both directly and through the content library
 * that sits on it. A run of the program is imitated by building a new library and a new cache over
 * the same root folder, so whatever survives must have come from disk. The version string passed
 * to the cache selects the folder, and the library has to be flushed before its files or messages
 * are examined.
 */
using Lexicosmos.App.Content;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

public sealed class ContentDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// empty folder and Dispose removes it afterwards.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("lexicosmos-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static Texture Picture(string name, int width, int height, byte seed)
    {
        var pixels = new byte[width * height * 4];
        // The cast keeps the low eight bits, so the pattern wraps: i = 40 with seed 3 gives 283,
        // stored as 27. Pictures of one size with different seeds differ in every byte, which lets
        // a test tell which version it was given.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 + seed);
        return new Texture(name, width, height, pixels);
    }

    [Fact]
    public void A_later_run_reads_the_picture_instead_of_generating_it()
    {
        int generated = 0;
        Texture Generate() { generated++; return Picture("Sky", 64, 32, 3); }

        var first = new ContentLibrary(new ContentDiskCache(_root, "build-1"));
        var made = first.Texture("sky:Main", Generate);
        // Without the flush the second library might look for the file before it has been written.
        first.FlushDiskCache();
        // The new library has nothing in memory, so the count can stay at 1 only if the picture is
        // read from disk.
        var second = new ContentLibrary(new ContentDiskCache(_root, "build-1"));
        var read = second.Texture("sky:Main", Generate);

        Assert.Equal(1, generated);
        Assert.Equal((made.Name, made.Width, made.Height), (read.Name, read.Width, read.Height));
        Assert.Equal(made.Pixels, read.Pixels);
    }

    [Fact]
    public void Another_generator_version_never_serves_an_older_picture_and_removes_the_older_folder_once_unused()
    {
        var old = new ContentDiskCache(_root, "build-1");
        old.Save("material:Planet_A", Picture("Planet_A", 8, 8, 1));
        var recent = new ContentDiskCache(_root, "build-0");
        recent.Save("material:Planet_A", Picture("Planet_A", 8, 8, 0));
        // Dates the folder one minute past the limit. This has to follow the save, since adding a
        // file would renew the folder's write time.
        Directory.SetLastWriteTimeUtc(old.Folder, DateTime.UtcNow - ContentDiskCache.OtherVersionsKeptFor - TimeSpan.FromMinutes(1));
        var current = new ContentDiskCache(_root, "build-2");

        Assert.Null(current.TryLoad("material:Planet_A"));
        current.Save("material:Planet_A", Picture("Planet_A", 8, 8, 2));

        Assert.Equal(Picture("Planet_A", 8, 8, 2).Pixels, current.TryLoad("material:Planet_A")!.Pixels);
        Assert.False(Directory.Exists(old.Folder));
        // A build that wrote within the hour may still be running beside this one.
        Assert.Equal(new[] { current.Folder, recent.Folder }.Order(), Directory.GetDirectories(_root).Order());
    }

    /// <summary>
    /// These names pick the arms of the switch in the test below; "absurd size" has no arm of its
    /// own and takes the default one.
    /// </summary>
    public static TheoryData<string> Damage => new() { "empty", "cut short", "one byte more", "other name", "noise", "absurd size" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_counts_as_missing_and_is_generated_again(string damage)
    {
        var cache = new ContentDiskCache(_root, "build-1");
        cache.Save("material:Galaxy_A", Picture("Galaxy_A", 16, 16, 5));
        string path = cache.PathOf("material:Galaxy_A");
        byte[] good = File.ReadAllBytes(path);
        // Each variant starts from the valid file, so only the named damage is wrong with it.
        // "noise" and the default arm keep the length, which means a check of the length alone
        // would not find them; "other name" is a well-formed file stored under the wrong key.
        byte[] bad = damage switch
        {
            "empty" => [],
            "cut short" => good[..^1],
            "one byte more" => [.. good, 0],
            "other name" => ContentDiskCache.Encode("material:Galaxy_B", Picture("Galaxy_B", 16, 16, 5)),
            "noise" => Enumerable.Range(0, good.Length).Select(i => (byte)(i * 131)).ToArray(),
            _ => [.. good[..8], 0xFF, 0xFF, 0xFF, 0x7F, .. good[12..]],
        };
        File.WriteAllBytes(path, bad);

        Assert.Null(cache.TryLoad("material:Galaxy_A"));
        int generated = 0;
        var library = new ContentLibrary(cache);
        library.Texture("material:Galaxy_A", () => { generated++; return Picture("Galaxy_A", 16, 16, 5); });
        library.FlushDiskCache();
        Assert.Equal(1, generated);
        // The regenerated picture must replace the damaged file and encode to exactly the same
        // bytes as the first save.
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_only_the_time()
    {
        // An ordinary file stands where the cache's root folder should be, so no folder can be
        // created beneath it and the save fails.
        string file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "");
        var messages = new List<string>();
        var library = new ContentLibrary(new ContentDiskCache(file, "build-1", messages.Add));

        var picture = library.Texture("sky:Main", () => Picture("Sky", 4, 4, 9));
        library.FlushDiskCache();

        Assert.Equal(Picture("Sky", 4, 4, 9).Pixels, picture.Pixels);
        Assert.Contains(messages, m => m.Contains("sky:Main", StringComparison.Ordinal));
        // A failed save must not leave a temporary file behind either.
        Assert.Empty(Directory.GetFiles(_root, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task The_main_scene_built_from_a_warm_cache_has_the_same_pictures()
    {
        var cold = new ContentLibrary(new ContentDiskCache(_root, "build-1"));
        // The warm-up has to finish and the flush has to follow before the second library is
        // built, or part of the content would not be on disk yet.
        await App.Launch.ContentWarmUp.Start(cold);
        cold.FlushDiskCache();
        var warm = new ContentLibrary(new ContentDiskCache(_root, "build-1"));
        var fresh = Support.TestContent.Library;

        // Each side gets its own ResourceStore, so neither can pick up materials that the other
        // has already made.
        var fromCache = new CosmicMaterials(new ResourceStore(), warm);
        var generated = new CosmicMaterials(new ResourceStore(), fresh);
        Assert.Equal(generated.ElementMaterials().Select(m => m.MainTexture!.Pixels), fromCache.ElementMaterials().Select(m => m.MainTexture!.Pixels));
        Assert.Equal(new SkyBoxes(fresh).MainSky().MainTexture!.Pixels, new SkyBoxes(warm).MainSky().MainTexture!.Pixels);
    }
}
