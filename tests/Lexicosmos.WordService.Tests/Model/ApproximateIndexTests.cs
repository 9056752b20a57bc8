/*
 * Tests the approximate neighbour index, HnswIndex, and the memory-mapped models it serves. Models
 * are written to temporary files and opened with WordModelFile.Map; an index is then built from
 * the mapped model, saved beside it and reopened with TryOpen, which returns null for a file that
 * does not fit. Searches without an index are the reference for recall. Further tests cover the
 * structure passed to the native library, the service's choice between the two ways of searching,
 * and the agreement of mapped models with those read into memory.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

public sealed class ApproximateIndexTests
{
    static readonly ApproximateIndexOptions Defaults = new();

    [Fact]
    public void The_index_finds_at_least_95_percent_of_the_exact_top_50_at_the_default_settings()
    {
        var model = TestModels.Clustered(20_000, 48, clusters: 200, seed: 3);
        var exact = TestModels.WriteTemp(model, ModelPrecision.Float16);
        var mapped = WordModelFile.Map(exact);
        // The index is built from the mapped model, which has no index itself and so goes on
        // giving exact answers below.
        using var index = HnswIndex.Build(mapped, mapped.RepresentableCount, Defaults);
        var approximate = WordModelFile.Map(exact).WithSearch(new WordSearchOptions { ApproximateIndex = index });

        var found = 0;
        var total = 0;
        for (var q = 0; q < 200; q++)
        {
            // Steps of 67 spread the 200 queries over the searchable words: the last is 199 * 67 =
            // 13,333, below the 14,000 there are, so no word is asked twice.
            var word = $"w{q * 67 % mapped.RepresentableCount}";
            var truth = mapped.MostSimilar(word, 50, mapped.RepresentableCount).Words.Select(w => w.Index).ToHashSet();
            var answer = approximate.MostSimilar(word, 50, approximate.RepresentableCount).Words;
            Assert.Equal(50, answer.Count);
            Assert.True(answer.Zip(answer.Skip(1)).All(p => p.First.Similarity >= p.Second.Similarity), "answers come best first");
            // Hits are counted by word, whatever their rank. With 200 queries of 50 answers, 0.95
            // allows at most 500 misses in 10,000.
            found += answer.Count(w => truth.Contains(w.Index));
            total += truth.Count;
        }

        var recall = (double)found / total;
        Assert.True(recall >= 0.95, $"recall@50 {recall:F3}");
    }

    [Fact]
    public void A_saved_index_reopens_memory_mapped_and_answers_the_same()
    {
        var model = TestModels.Clustered(3_000, 24, clusters: 30, seed: 4);
        var path = TestModels.WriteTemp(model, ModelPrecision.Float16);
        var mapped = WordModelFile.Map(path);
        using var built = HnswIndex.Build(mapped, mapped.RepresentableCount, Defaults);
        built.Save(HnswIndex.PathFor(path));

        using var reopened = HnswIndex.TryOpen(path, mapped.RepresentableCount, mapped.Dimensions, Defaults);
        // This open and the next each change one thing, the word count or the connectivity. An
        // index made for other values must be refused, not searched with wrong assumptions.
        var otherShape = HnswIndex.TryOpen(path, mapped.RepresentableCount - 1, mapped.Dimensions, Defaults);
        var otherLinks = HnswIndex.TryOpen(path, mapped.RepresentableCount, mapped.Dimensions, new ApproximateIndexOptions { Connectivity = 8 });

        Assert.NotNull(reopened);
        Assert.Null(otherShape);
        Assert.Null(otherLinks);
        // Many request threads search one opened index at once.
        var answers = new int[64][];
        // The 64 searches repeat eight queries, so threads run the same and different ones side by
        // side. Keys are sorted before comparing, since only the set found is checked, not its
        // order.
        Parallel.For(0, answers.Length, i => answers[i] = reopened.Search(mapped.Vector(i % 8).ToArray(), 20).Order().ToArray());
        for (var i = 0; i < answers.Length; i++)
            Assert.Equal(built.Search(mapped.Vector(i % 8).ToArray(), 20).Order(), answers[i]);

        // A model file written after its index makes the index stale.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        Assert.Null(HnswIndex.TryOpen(path, mapped.RepresentableCount, mapped.Dimensions, Defaults));
    }

    [Fact]
    public void A_file_beside_the_model_that_is_not_an_index_is_built_again_instead_of_opened()
    {
        var path = TestModels.WriteTemp(TestModels.Clustered(500, 16, clusters: 10, seed: 7), ModelPrecision.Float16);
        File.WriteAllBytes(HnswIndex.PathFor(path), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))]);
        // The file is dated after the model so that it cannot be refused as stale. The count and
        // dimensions passed below are the model's own, which leaves the content as the reason.
        File.SetLastWriteTimeUtc(HnswIndex.PathFor(path), DateTime.UtcNow.AddMinutes(1));

        Assert.Null(HnswIndex.TryOpen(path, 350, 16, Defaults));
    }

    [Fact]
    public void The_options_handed_to_the_library_are_laid_out_as_the_package_s_own_binding_lays_them_out()
    {
        // The library's C interface is called directly; the package's .NET binding marshals the
        // same structure, so a release that changes it shows here before it corrupts a build.
        var theirs = typeof(Cloud.Unum.USearch.IndexOptions);
        var ours = typeof(UsearchLibrary.InitOptions);
        (string Theirs, string Ours)[] fields =
        [
            ("metric_kind", nameof(UsearchLibrary.InitOptions.MetricKind)), ("metric", nameof(UsearchLibrary.InitOptions.Metric)),
            ("quantization", nameof(UsearchLibrary.InitOptions.Quantization)), ("dimensions", nameof(UsearchLibrary.InitOptions.Dimensions)),
            ("connectivity", nameof(UsearchLibrary.InitOptions.Connectivity)), ("expansion_add", nameof(UsearchLibrary.InitOptions.ExpansionAdd)),
            ("expansion_search", nameof(UsearchLibrary.InitOptions.ExpansionSearch)), ("multi", nameof(UsearchLibrary.InitOptions.Multi)),
        ];

        // The count catches a field added to the binding, which a comparison of the known fields
        // alone would miss.
        Assert.Equal(fields.Length, theirs.GetFields().Length);
        // Offsets are those of the marshalled layout, which is what native code sees. The size
        // check that follows also covers padding at the end.
        Assert.All(fields, f => Assert.Equal(System.Runtime.InteropServices.Marshal.OffsetOf(theirs, f.Theirs), System.Runtime.InteropServices.Marshal.OffsetOf(ours, f.Ours)));
        Assert.Equal(System.Runtime.InteropServices.Marshal.SizeOf(theirs), System.Runtime.InteropServices.Marshal.SizeOf(ours));
        Assert.Equal((uint)Cloud.Unum.USearch.MetricKind.Cos, UsearchLibrary.MetricCos);
        Assert.Equal((uint)Cloud.Unum.USearch.ScalarKind.Float16, UsearchLibrary.ScalarFloat16);
        Assert.Equal((uint)Cloud.Unum.USearch.ScalarKind.Float32, UsearchLibrary.ScalarFloat32);
    }

    [Theory]
    [InlineData(2_000, false)]
    [InlineData(1_000, true)]
    public async Task Models_above_the_size_setting_are_memory_mapped_and_searched_through_the_index(int fromWords, bool approximate)
    {
        // The model's 1500 words lie below the first setting of 2000 and above the second of 1000,
        // so the two cases take opposite ways.
        var model = TestModels.Clustered(1_500, 16, clusters: 20, seed: 5);
        var path = TestModels.WriteTemp(model, ModelPrecision.Float16);
        await using var service = await TestService.StartAsync(
            $"--WordService:Languages:en:Model={path}", $"--WordService:Approximate:FromWords={fromWords}");

        var served = service.Models.Default.Model;
        var reply = await service.Client.PostFormAsync("/neighbours", ("id", ""), ("word", "w7"), ("amount", "10"));
        var analogy = await service.Client.PostFormAsync("/analogy", ("id", ""), ("worda", "w1"), ("wordb", "w2"), ("wordc", "w3"), ("amount", "5"));

        // These three go together: a model above the setting has an index, is not held in memory
        // and has its index file saved beside it; one below has none of this.
        Assert.Equal(approximate, served.ApproximateIndex is not null);
        Assert.Equal(!approximate, served.IsInMemory);
        Assert.Equal(approximate, File.Exists(HnswIndex.PathFor(path)));
        Assert.Equal(200, (int)reply.Response.StatusCode);
        // An amount of 10 gives 11 labels, one more than asked for.
        Assert.Equal(11, reply.Body.GetProperty("message").GetProperty("word_labels").GetArrayLength());
        Assert.Equal(200, (int)analogy.Response.StatusCode);
    }

    [Fact]
    public void A_memory_mapped_model_written_by_the_importer_answers_like_the_model_read_into_memory()
    {
        var vec = Path.Combine(TempDir.Create(), "model.vec");
        var model = TestModels.Clustered(600, 20, clusters: 12, seed: 6);
        // The first line holds the word count and dimensions, as the fastText text format has it.
        // "R" writes floats so that they parse back to the same value, and the invariant culture
        // prevents decimal commas.
        File.WriteAllLines(vec, [$"{model.Count} {model.Dimensions}", .. Enumerable.Range(0, model.Count).Select(i => model.WordAt(i) + " " + string.Join(' ', model.Vector(i).ToArray().Select(v => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture))))]);
        var output = Path.Combine(Path.GetDirectoryName(vec)!, "model.lexmodel");
        Assert.Equal(0, Lexicosmos.WordService.Commands.ImportCommand.Run(["--format", "fasttext", "--input", vec, "--output", output], TextWriter.Null, TextWriter.Null));

        var read = WordModelFile.Read(output);
        var mapped = WordModelFile.Map(output);

        Assert.False(mapped.IsInMemory);
        Assert.Equal(read.Words, mapped.Words);
        foreach (var word in new[] { "w0", "w17", "w333" })
        {
            var a = read.MostSimilar(word, 25, read.RepresentableCount).Words;
            var b = mapped.MostSimilar(word, 25, mapped.RepresentableCount).Words;
            // The mapped rows are the file's halves as stored, the read ones normalised again in
            // float32: the same neighbours, scores apart by no more than float16's rounding.
            Assert.True(a.Select(w => w.Index).Intersect(b.Select(w => w.Index)).Count() >= 24);
            var mappedScores = b.ToDictionary(w => w.Index, w => w.Similarity);
            Assert.All(a.Where(w => mappedScores.ContainsKey(w.Index)), w => Assert.Equal(w.Similarity, mappedScores[w.Index], 2e-3f));
        }

        // Components are compared within a tolerance for the same reason: one side went through
        // float32 normalisation, the other comes from stored halves.
        Assert.Equal(read.Vector(5).ToArray(), mapped.Vector(5).ToArray(), (x, y) => Math.Abs(x - y) < 2e-3f);
    }
}
