/*
 * Checks that word models survive being written to disk and read back, and that unusable files are
 * refused. Most tests go through TestModels.WriteTemp, which writes a model to a fresh folder, and
 * then compare what WordModelFile.Read returns with the model they started from. The damage cases
 * edit the written bytes before reading, and the first-format test builds its file by hand because
 * its layout differs from what the writer is given here. The last test reads the real English
 * model from the test output folder, so that file must have been copied there.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

public sealed class WordModelFileTests
{
    [Theory]
    [InlineData(ModelPrecision.Float32, 1e-6)]
    [InlineData(ModelPrecision.Float16, 1e-3)]
    public void Round_trip_keeps_words_order_and_vectors(ModelPrecision precision, double tolerance)
    {
        var model = TestModels.Random(300, 37, seed: 3);
        // Four words of five dimensions use up the values 1 to 20. The non-ASCII words take more
        // bytes than characters, so a length counted in characters would show up here.
        var withUnicode = new WordModel(["café", "naïve", "日本", "o'brien"], Enumerable.Range(1, 20).Select(i => (float)i).ToArray(), 5);

        foreach (var original in new[] { model, withUnicode })
        {
            var read = WordModelFile.Read(TestModels.WriteTemp(original, precision));

            Assert.Equal(original.Words, read.Words);
            Assert.Equal(original.Dimensions, read.Dimensions);
            for (var i = 0; i < original.Count; i++)
            {
                var a = original.Vector(i);
                var b = read.Vector(i);
                // The tolerance applies to each component. Components of unit vectors stay within
                // ±1, where rounding to 16 bits moves a value by at most about 0.00025, well under
                // 1e-3.
                for (var k = 0; k < a.Length; k++) Assert.Equal(a[k], b[k], tolerance);
            }
        }
    }

    /// <summary>
    /// Each function gets the whole file and returns the bytes to store, edited in place or with
    /// another length. The offsets are header positions: with ten words, setting the low byte of
    /// the count at 12 to 0xFF claims 255.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "bad magic", b => { b[0] = (byte)'X'; return b; } },
        { "version", b => { b[4] = 9; return b; } },
        { "element type", b => { b[6] = 7; return b; } },
        { "post-processing method", b => { b[20] = 9; return b; } },
        { "post-processing parameter", b => { b[20] = 1; b[22] = 0; b[23] = 0; return b; } },
        { "truncated", b => b[..^3] },
        { "trailing bytes", b => [.. b, 0, 0] },
        { "count too large", b => { b[12] = 0xFF; return b; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Damaged_files_are_refused_with_a_reason_naming_the_file(string what, Func<byte[], byte[]> damage)
    {
        var path = TestModels.WriteTemp(TestModels.Random(10, 4, seed: 1));
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        var error = Assert.Throws<InvalidDataException>(() => WordModelFile.Read(path));

        // Asserted as a condition rather than with Assert.Contains so that a failure shows which
        // damage was done and the message it produced.
        Assert.True(error.Message.Contains(path), $"{what}: {error.Message}");
    }

    /// <summary>
    /// Covers no post-processing, the range's upper limit MaxDirections, and two counts below it.
    /// </summary>
    public static TheoryData<VectorPostprocessing> Postprocessings => new()
    {
        VectorPostprocessing.None,
        VectorPostprocessing.AllButTheTop(1),
        VectorPostprocessing.AllButTheTop(4),
        VectorPostprocessing.AllButTheTop(VectorPostprocessing.MaxDirections),
    };

    [Theory]
    [MemberData(nameof(Postprocessings))]
    public void Postprocessing_round_trips_through_the_header(VectorPostprocessing postprocessing)
    {
        var model = new WordModel(["a", "b"], [1f, 0f, 0f, 1f], 2) { Postprocessing = postprocessing };

        var read = WordModelFile.Read(TestModels.WriteTemp(model));

        Assert.Equal(postprocessing, read.Postprocessing);
    }

    [Theory]
    [InlineData(ModelPrecision.Float16)]
    [InlineData(ModelPrecision.Float32)]
    public void First_format_files_still_load_as_not_postprocessed(ModelPrecision precision)
    {
        // Laid out byte by byte as the first format has it: a 24-byte header whose last four bytes
        // are reserved, the words each ended by a line break, zeros to a multiple of 8, the vectors.
        string[] words = ["king", "café"];
        // Deliberately not unit length (5 and 2): the reader has to normalise them, giving 3/5 =
        // 0.6 and 4/5 = 0.8. The values are exact in 16 bits too, so both precisions can be
        // compared without a tolerance.
        float[][] vectors = [[3f, 4f, 0f], [0f, 0f, 2f]];
        var wordBlock = System.Text.Encoding.UTF8.GetBytes(string.Concat(words.Select(w => w + "\n")));
        using var file = new MemoryStream();
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for ToArray
        // afterwards.
        using (var writer = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write("LEXM"u8);
            writer.Write((ushort)1);
            writer.Write((ushort)precision);
            writer.Write(3u);
            writer.Write((uint)words.Length);
            writer.Write((uint)wordBlock.Length);
            writer.Write(0u);
            writer.Write(wordBlock);
            // Rounds the end of the words up to a multiple of 8. Here the block is 5 + 6 = 11
            // bytes (é takes two), so it ends at 35, the vectors start at 40, and 5 zeros are
            // written.
            writer.Write(new byte[((24 + wordBlock.Length + 7) & ~7) - 24 - wordBlock.Length]);
            foreach (var x in vectors.SelectMany(v => v))
            {
                if (precision == ModelPrecision.Float16) writer.Write((Half)x);
                else writer.Write(x);
            }
        }

        var path = Path.Combine(TempDir.Create(), "old.lexmodel");
        File.WriteAllBytes(path, file.ToArray());

        var model = WordModelFile.Read(path);

        Assert.Equal(words, model.Words);
        Assert.Equal(VectorPostprocessing.None, model.Postprocessing);
        Assert.Equal([0.6f, 0.8f, 0f], model.Vector(0).ToArray());
        Assert.Equal([0f, 0f, 1f], model.Vector(1).ToArray());
    }

    [Fact]
    public void Missing_file_is_a_clear_error()
    {
        // Assert.Throws accepts only this exact type, so a FileNotFoundException or
        // DirectoryNotFoundException escaping from the reader would fail the test.
        var error = Assert.Throws<InvalidDataException>(() => WordModelFile.Read("/nonexistent/dir/model.lexmodel"));

        Assert.Contains("/nonexistent/dir/model.lexmodel", error.Message);
    }

    [Fact]
    public void Bundled_model_is_compact_and_holds_only_words()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel");

        var model = WordModelFile.Read(path);

        Assert.True(WordModelFile.PeekLayout(path).IsChecked);
        // Together with the checks below this rules out 32-bit vectors: 45,000 words × 100
        // dimensions × 4 bytes is 18,000,000 bytes, above the limit of 12,582,912.
        Assert.True(new FileInfo(path).Length <= 12 * 1024 * 1024);
        Assert.Equal(100, model.Dimensions);
        Assert.True(model.Count > 45_000);
        Assert.All(model.Words, w => Assert.True(Lexicosmos.WordService.Import.WordFilter.IsWord(w), w));
        Assert.Equal("the", model.WordAt(0));
    }
}
