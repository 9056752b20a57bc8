/*
 * Pins down how a WordModel ranks, looks up and compares its words. Word order carries meaning
 * throughout: a lower index is a more frequent word, and only a leading run of the list,
 * RepresentableCount long, may appear in restricted answers. Small hand-made vectors give answers
 * that can be worked out on paper, while seeded random models are compared with a brute-force
 * search. Failed look-ups are expected as results with IsFound false, whereas unusable vectors or
 * search options must throw.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

public sealed class WordModelTests
{
    /// <summary>
    /// Rank is 1 − index/count. With 11 words, index 7 has 0.364 and is in, index 8 has 0.273 and
    /// is out, so 8 remain; with 3 words even the last has 0.333.
    /// </summary>
    [Theory]
    [InlineData(10, 7)]  // 1 − 7/10 = 0.3 exactly: out
    [InlineData(11, 8)]
    [InlineData(20, 14)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Representable_words_are_those_ranked_strictly_above_0_3(int count, int expected)
    {
        var model = TestModels.Random(count, 4, seed: count);

        Assert.Equal(expected, model.RepresentableCount);
        // The small margin keeps a rank that is 0.3 on paper from counting as above it through
        // float rounding.
        Assert.All(Enumerable.Range(0, count), i => Assert.Equal(i < expected, model.Rank(i) > 0.3f + 1e-6f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(50)]
    [InlineData(1999)]
    public void Exact_search_matches_brute_force_ordering(int topN)
    {
        var model = TestModels.Random(2000, 37, seed: 7); // 37: the row padding must not leak into dot products
        var query = model.Vector(123).ToArray();

        // Vectors have unit length, so the dot product is the cosine similarity. The query word is
        // left out because MostSimilar leaves it out as well, which makes 1999 the full list of
        // possible answers.
        var brute = Enumerable.Range(0, model.Count)
            .Where(i => i != 123)
            .Select(i => (Index: i, Score: Enumerable.Range(0, 37).Sum(k => (double)query[k] * model.Vector(i)[k])))
            .OrderByDescending(p => p.Score)
            .Take(topN)
            .ToArray();
        var result = model.MostSimilar("w123", topN);

        Assert.True(result.IsFound);
        Assert.Equal(brute.Select(b => b.Index), result.Words.Select(w => w.Index));
        // The reference sums in double, so the scores may differ slightly even though the order
        // must be identical.
        Assert.All(result.Words.Zip(brute), p => Assert.Equal(p.Second.Score, p.First.Similarity, 1e-4));
    }

    [Fact]
    public void Unknown_and_restricted_words_are_explicit_results()
    {
        var model = TestModels.Small();

        var unknown = model.MostSimilar("nonexistent", 3);
        // "kingly" is in the model at index 15, but the restriction admits only indices 0 to 13,
        // so it is treated as not found. Without the restriction the same word gets an answer.
        var restricted = model.MostSimilar("kingly", 3, restrictVocab: model.RepresentableCount);
        var allowed = model.MostSimilar("kingly", 1);

        Assert.False(unknown.IsFound);
        Assert.Equal(["nonexistent"], unknown.UnknownWords);
        Assert.Empty(unknown.Words);
        Assert.False(restricted.IsFound);
        Assert.Equal("king", allowed.Words.Single().Word);
    }

    [Fact]
    public void Restricting_the_vocabulary_keeps_answers_inside_it()
    {
        var model = TestModels.Small();

        var result = model.MostSimilar("king", 20, restrictVocab: 14);

        // Twenty are asked for, but 14 words are allowed and "king" itself is excluded, leaving
        // 13.
        Assert.Equal(13, result.Words.Count);
        Assert.All(result.Words, w => Assert.InRange(w.Index, 0, 13));
    }

    [Fact]
    public void Equal_scores_go_to_the_more_frequent_word()
    {
        // After normalising, c, d and e all score about 0.707 against q, and b scores 0. Asking
        // for two cuts through the tie, so both the order and the choice of who is dropped depend
        // on the index.
        float[] flat = [1, 0, 0, 1, 1, 1, 1, 1, 1, 1];
        var model = new WordModel(["q", "b", "c", "d", "e"], flat, 2); // c, d and e tie

        var result = model.MostSimilar("q", 2);

        Assert.Equal(["c", "d"], result.Words.Select(w => w.Word));
    }

    [Fact]
    public void Look_up_prefers_the_exact_spelling_then_ignores_case()
    {
        float[] flat = [1, 0, 0, 1, 1, 1];
        var model = new WordModel(["Paris", "paris", "x"], flat, 2);

        Assert.True(model.TryGetIndex("paris", out var exact));
        Assert.True(model.TryGetIndex("PARIS", out var folded));
        Assert.True(model.TryGetIndex("X", out var x));
        Assert.Equal(1, exact);
        Assert.Equal(0, folded); // the most frequent spelling
        Assert.Equal(2, x);
    }

    [Theory]
    [InlineData(AnalogyMethod.CosAdd)]
    [InlineData(AnalogyMethod.CosMul)]
    public void Analogy_excludes_inputs_and_reports_unknowns_as_given(AnalogyMethod method)
    {
        var model = TestModels.Small();

        var answer = model.Analogy("man", "king", "woman", 3, method, model.RepresentableCount);
        // "MAN" is found by ignoring case and so is not reported. "Zzz" does not exist, and
        // "comet" at index 14 lies just outside the restricted vocabulary; both come back in
        // argument order with the caller's spelling.
        var broken = model.Analogy("MAN", "Zzz", "comet", 3, method, model.RepresentableCount);

        Assert.Equal("queen", answer.Words[0].Word);
        Assert.DoesNotContain(answer.Words, w => w.Word is "man" or "king" or "woman");
        Assert.Equal(["Zzz", "comet"], broken.UnknownWords);
    }

    [Fact]
    public void Vectors_are_stored_at_unit_length_and_zero_vectors_are_refused()
    {
        var model = new WordModel(["a", "b"], [3, 4, 0, 2], 2);

        Assert.Equal([0.6f, 0.8f], model.Vector(0).ToArray());
        Assert.Equal([0f, 1f], model.Vector(1).ToArray());
        // A zero vector has no direction, so it cannot be scaled to unit length.
        Assert.Throws<InvalidDataException>(() => new WordModel(["a", "b"], [1, 0, 0, 0], 2));
    }

    [Fact]
    public void A_model_with_other_search_options_is_a_new_model_and_refuses_options_it_cannot_use()
    {
        var model = TestModels.Random(200, 12, seed: 4);
        // With 200 words the representable ones are indices 0 to 139, and an index is accepted
        // only if its count and dimensions match that set.
        var index = new FixedIndex(model.RepresentableCount, model.Dimensions, [5, 3]);

        var approximate = model.WithSearch(new WordSearchOptions { ApproximateIndex = index });

        Assert.Null(model.ApproximateIndex);
        // Getting just the two words the fake index finds, though ten were asked for, proves the
        // index was used. The next line shows that the original model still searches by itself.
        Assert.Equal([3, 5], approximate.MostSimilar("w0", 10, approximate.RepresentableCount).Words.Select(w => w.Index).Order());
        Assert.Equal(10, model.MostSimilar("w0", 10, model.RepresentableCount).Words.Count);
        Assert.Throws<ArgumentException>(() => model.WithSearch(new WordSearchOptions { ApproximateIndex = new FixedIndex(model.Count, model.Dimensions, []) }));
        Assert.Throws<ArgumentException>(() => model.WithSearch(new WordSearchOptions { ApproximateIndex = new FixedIndex(model.RepresentableCount, model.Dimensions + 1, []) }));
        // Which kernels are unsupported depends on the machine, and the loop may have nothing to
        // check.
        foreach (var kernel in Enum.GetValues<QuantisedRows.Kernel>().Where(k => !QuantisedRows.IsSupported(k)))
            Assert.Throws<PlatformNotSupportedException>(() => model.WithSearch(new WordSearchOptions { SketchKernel = kernel }));
    }

    /// <summary>An approximate index that always finds the same words.</summary>
    sealed class FixedIndex(int count, int dimensions, int[] found) : IApproximateIndex
    {
        public int Count => count;

        public int Dimensions => dimensions;

        /// <summary>
        /// Ignores the query and n, so the caller may get fewer words than it asked for.
        /// </summary>
        public int[] Search(ReadOnlySpan<float> query, int n) => found;

        public void Dispose()
        {
        }
    }
}
