/*
 * Stores a universe map in a model file, damages the file in many ways, and checks what loading
 * makes of it. WithMap supplies the file and a copy without the map, and each case in Files
 * changes one of them and names the text the error must contain. Damage to the header or to a
 * value goes through Rewrite, which renews the checksum so that a later check has to catch it,
 * while plain bit flips leave the checksum to fail. Loading into memory and mapping followed by
 * Verify must reach the same verdict.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

/// <summary>The universe map stored in a model file after its vectors.</summary>
public sealed class StoredUniverseTests
{
    // 301 × 37 float16 elements do not end on a multiple of 8 bytes, so the padding before the map counts.
    const int Words = 301;
    /// <summary>
    /// Fewer than Words, since a map may cover only part of the model. One case stores it in a
    /// single byte of the header, so it must stay at 255 or less.
    /// </summary>
    const int MapWords = 211;

    static UniverseMap Map()
    {
        // Three coordinates for each word. The values depend only on the index, so each call of
        // Map gives an equal map to compare with.
        var positions = new float[3 * MapWords];
        for (var i = 0; i < positions.Length; i++) positions[i] = MathF.Cos(i * 0.7f) * 0.99f;

        return new UniverseMap(MapWords, positions, Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray());
    }

    static string WithMap(out string bare)
    {
        var path = TestModels.WriteTemp(TestModels.Random(Words, 37, seed: 5), ModelPrecision.Float16);
        // The copy is made before AddUniverse changes the file in place, and lives in a directory
        // of its own so that the last test can count the files beside the original.
        bare = Path.Combine(TempDir.Create(), "bare.lexmodel");
        File.Copy(path, bare);
        WordModelFile.AddUniverse(path, Map());
        return path;
    }

    /// <summary>Changes the file's bytes and then gives it the checksum of what it now holds.</summary>
    static void Rewrite(string path, Action<byte[]> change)
    {
        var bytes = File.ReadAllBytes(path);
        change(bytes);
        // The checksum covers the file with its own eight bytes at offset 32 set to zero, so they
        // are cleared after the change and before hashing.
        bytes.AsSpan(32, 8).Clear();
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(32), XxHash3.HashToUInt64(bytes));
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The map starts with its 32 identity bytes, followed by coordinates of four bytes each;
    /// offset 32 + 8 is thus the third coordinate.
    /// </summary>
    static int PartOffset(string path) => (int)WordModelFile.PeekLayout(path).UniverseOffset;

    /// <summary>
    /// Each change receives the file with the map and the bare copy; a null error means the file
    /// must load. Clearing the flag leaves the file longer than its header claims, and that is
    /// refused as "truncated" too.
    /// </summary>
    public static TheoryData<string, Action<string, string>, string?> Files => new()
    {
        { "sound", (_, _) => { }, null },
        { "cut short inside the map", (p, _) => File.WriteAllBytes(p, File.ReadAllBytes(p)[..^5]), "truncated" },
        { "the flag set on a file without the map", (p, bare) => { File.Copy(bare, p, overwrite: true); Rewrite(p, b => { b[24] = 1; b[28] = MapWords; }); }, "truncated" },
        { "the flag cleared with the map still there", (p, _) => Rewrite(p, b => b[24] = 0), "truncated" },
        { "no words in the map", (p, _) => Rewrite(p, b => b.AsSpan(28, 4).Clear()), "claims 0 words" },
        { "more map words than the model has", (p, _) => Rewrite(p, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), Words + 1)), "claims 302 words" },
        { "a coordinate flipped", (p, _) => ModelFiles.FlipBit(p, PartOffset(p) + 32 + 4 * 100 + 2, bit: 5), "checksum" },
        { "the map's identity flipped", (p, _) => ModelFiles.FlipBit(p, PartOffset(p) + 3), "checksum" },
        { "the last coordinate flipped", (p, _) => ModelFiles.FlipBit(p, -1), "checksum" },
        { "a coordinate that is not finite, checksum matching", (p, _) => Rewrite(p, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(PartOffset(p) + 32 + 8), float.NaN)), "not finite" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_with_its_map_serves_it_and_a_damaged_one_is_refused_naming_the_file(string what, Action<string, string> damage, string? error)
    {
        var path = WithMap(out var bare);
        damage(path, bare);

        if (error is null)
        {
            foreach (var model in new[] { WordModelFile.Read(path), WordModelFile.Map(path) })
            {
                var stored = model.StoredUniverse;
                Assert.NotNull(stored);
                Assert.Equal(Map().Positions, stored.Positions);
                Assert.Equal(Map().Identity, stored.Identity);
                Assert.Equal(Words, model.Count);
            }

            WordModelFile.Verify(path);
            return;
        }

        var read = Assert.Throws<InvalidDataException>(() => WordModelFile.Read(path));
        Assert.True(read.Message.Contains(path, StringComparison.Ordinal) && read.Message.Contains(error, StringComparison.Ordinal), $"{what}: {read.Message}");

        // Memory-mapped, the vectors and the map are checked against the checksum in the background.
        var mapped = Record.Exception(() => WordModelFile.Map(path)) ?? Record.Exception(() => WordModelFile.Verify(path));
        // Verify runs only if Map accepted the file. If neither threw, the value is null and this
        // assertion fails.
        Assert.IsType<InvalidDataException>(mapped);
        Assert.True(mapped.Message.Contains(path, StringComparison.Ordinal) && mapped.Message.Contains(error, StringComparison.Ordinal), $"{what}, mapped: {mapped.Message}");
    }

    [Fact]
    public void Adding_the_map_keeps_words_and_vectors_byte_for_byte_and_files_without_it_load_as_before()
    {
        var path = WithMap(out var bare);
        var before = File.ReadAllBytes(bare);
        var after = File.ReadAllBytes(path);
        // Bytes 24 to 39 are left out of both comparisons, because adding the map changes the
        // flags, the map's word count and the checksum there.
        Assert.Equal(before.AsSpan(0, 24).ToArray(), after.AsSpan(0, 24).ToArray());
        Assert.Equal(before.AsSpan(40).ToArray(), after.AsSpan(40, before.Length - 40).ToArray());
        // The map starts at the next multiple of eight: a length of 22,274 would round up to
        // 22,280. Then come 32 identity bytes and 12 bytes for each word.
        Assert.Equal(((before.Length + 7) & ~7) + 32 + 12 * MapWords, after.Length);

        Assert.Null(WordModelFile.Read(bare).StoredUniverse);
        Assert.Null(WordModelFile.Map(bare).StoredUniverse);
        ModelFiles.RewriteAsVersion2(bare);
        Assert.Null(WordModelFile.Read(bare).StoredUniverse);

        var twice = Assert.Throws<InvalidDataException>(() => WordModelFile.AddUniverse(path, Map()));
        Assert.Contains("without one", twice.Message);
        // A refused second map must leave the file untouched, and the next line checks that no
        // temporary file stays behind.
        Assert.Equal(after, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
