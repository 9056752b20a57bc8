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
                for (var k = 0; k < a.Length; k++)
                {
                    Assert.Equal(a[k], b[k], tolerance);
                }
            }
        }
    }

    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "bad magic", b => { b[0] = (byte)'X'; return b; } },
        { "version", b => { b[4] = 9; return b; } },
        { "element type", b => { b[6] = 7; return b; } },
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

        Assert.True(error.Message.Contains(path), $"{what}: {error.Message}");
    }

    [Fact]
    public void Missing_file_is_a_clear_error()
    {
        var error = Assert.Throws<InvalidDataException>(() => WordModelFile.Read("/nonexistent/dir/model.lexmodel"));

        Assert.Contains("/nonexistent/dir/model.lexmodel", error.Message);
    }

    [Fact]
    public void Bundled_model_is_compact_and_holds_only_words()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel");

        var model = WordModelFile.Read(path);

        Assert.True(new FileInfo(path).Length <= 12 * 1024 * 1024);
        Assert.Equal(100, model.Dimensions);
        Assert.True(model.Count > 45_000);
        Assert.All(model.Words, w => Assert.True(Lexicosmos.WordService.Import.WordFilter.IsWord(w), w));
        Assert.Equal("the", model.WordAt(0));
    }
}
