/*
 * Damages model files on disk and checks that WordModelFile refuses them, both when Read loads the
 * file and when Verify goes over it separately. Each test writes its own temporary file through
 * TestModels and changes it in place without renewing the checksum. The other side is held too: a
 * sound file passes both checks, and a version 2 file, reported as not checked, still loads with
 * the same content.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

public sealed class ModelChecksumTests
{
    /// <summary>Where a bit is flipped, as an offset into the file of the 300 × 37 model (negative: from its end).</summary>
    public static TheoryData<string, Func<WordModelFile.Layout, int>> Damages => new()
    {
        { "a letter of the first word", l => l.HeaderSize },
        { "a letter of the last word", l => l.HeaderSize + l.WordBytes - 2 },
        { "the first vector", l => (int)l.VectorsOffset },
        { "the middle of the vectors", l => (int)l.VectorsOffset + 300 * 37 },
        { "the last byte", _ => -1 },
        { "the checksum itself", _ => 33 },
        { "the reserved header field", _ => 29 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_flipped_bit_anywhere_is_refused_in_memory_and_by_the_background_check_naming_the_file(string where, Func<WordModelFile.Layout, int> offset)
    {
        var path = TestModels.WriteTemp(TestModels.Random(300, 37, seed: 5), ModelPrecision.Float16);
        // The offset is worked out from the layout before the bit is flipped, so it comes from the
        // sound header even when the damage lands in the header itself.
        ModelFiles.FlipBit(path, offset(WordModelFile.PeekLayout(path)), bit: 3);

        var read = Assert.Throws<InvalidDataException>(() => WordModelFile.Read(path));
        var verified = Assert.Throws<InvalidDataException>(() => WordModelFile.Verify(path));

        foreach (var error in new[] { read, verified })
        {
            Assert.True(error.Message.Contains(path, StringComparison.Ordinal), $"{where}: {error.Message}");
            Assert.True(error.Message.Contains("checksum", StringComparison.Ordinal), $"{where}: {error.Message}");
        }
    }

    [Fact]
    public void Thousands_of_flipped_bits_in_the_vectors_are_refused()
    {
        var path = TestModels.WriteTemp(TestModels.Random(2000, 50, seed: 7), ModelPrecision.Float16);
        var layout = WordModelFile.PeekLayout(path);
        var bytes = File.ReadAllBytes(path);
        var random = new Random(11);
        // The same bit can be drawn twice and so restored, but 2,000 draws over 200,000 bytes of
        // vectors leave plenty changed, and the fixed seed makes every run damage the same bits.
        for (var i = 0; i < 2000; i++) bytes[random.Next((int)layout.VectorsOffset, bytes.Length)] ^= (byte)(1 << random.Next(8));

        File.WriteAllBytes(path, bytes);

        Assert.Contains("checksum", Assert.Throws<InvalidDataException>(() => WordModelFile.Read(path)).Message);
    }

    [Theory]
    [InlineData(ModelPrecision.Float16)]
    [InlineData(ModelPrecision.Float32)]
    public void A_sound_file_passes_both_checks_and_a_version_2_file_loads_the_same_unchecked(ModelPrecision precision)
    {
        var model = TestModels.Random(120, 9, seed: 2);
        var path = TestModels.WriteTemp(model, precision);
        var checkedModel = WordModelFile.Read(path);
        WordModelFile.Verify(path);
        Assert.True(WordModelFile.PeekLayout(path).IsChecked);

        // Rewrites the same file in place, so checkedModel has to be read before this step.
        ModelFiles.RewriteAsVersion2(path);
        var old = WordModelFile.Read(path);
        WordModelFile.Verify(path);

        Assert.False(WordModelFile.PeekLayout(path).IsChecked);
        Assert.Equal(checkedModel.Words, old.Words);
        // Compared with the model read earlier, not with the one in memory, because writing as
        // Float16 rounds the values.
        for (var i = 0; i < model.Count; i++) Assert.Equal(checkedModel.Vector(i).ToArray(), old.Vector(i).ToArray());
    }

    [Fact]
    public void A_file_with_parts_this_build_does_not_know_is_refused_as_newer()
    {
        var path = TestModels.WriteTemp(TestModels.Random(10, 4, seed: 1));
        // Byte 24 holds the flags for optional parts, where the value 1 marks a stored map. The
        // checksum no longer matches either, so the expected message also requires the unknown
        // part to be reported first.
        ModelFiles.FlipBit(path, 24, bit: 1);

        Assert.Contains("newer version", Assert.Throws<InvalidDataException>(() => WordModelFile.Read(path)).Message);
    }
}
