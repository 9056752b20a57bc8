/*
 * Searches each model twice, once as it is and once through Scanning, which gives the same model
 * with the sketch turned off, and compares word order and the bit patterns of the scores. The
 * models are chosen to be awkward in different ways: random, clustered, full of ties, and real
 * data. A separate test goes below the search and checks the integer sums of each QuantisedRows
 * kernel against a plain calculation. Tests that name a kernel are skipped on a processor that
 * cannot run it.
 */
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

/// <summary>The search through the 8-bit sketch must give exactly the full scan's answer: the same words, scores and ties.</summary>
public sealed class SketchedSearchTests
{
    /// <summary>
    /// A name added here needs its own arm in the test's switch; without one it falls to the
    /// default and loads the bundled file.
    /// </summary>
    public static TheoryData<string> Models => ["random", "clustered", "ties", "bundled"];

    [Theory]
    [MemberData(nameof(Models))]
    public void The_sketched_search_answers_exactly_as_the_full_scan(string kind)
    {
        var model = kind switch
        {
            "random" => TestModels.Random(3000, 37, seed: 11),
            "clustered" => TestModels.Clustered(6000, 48, clusters: 40, seed: 12),
            "ties" => Ties(),
            _ => WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel")),
        };

        // In the ties model a topN of 50 cuts through the 99 other words that share word 0's
        // direction, so the order among equals decides who gets in. The last case asks for 60
        // words with a limit of 40, so both searches must also agree when fewer can be had than
        // asked for.
        foreach (var (query, topN, limit) in new[] { (0, 50, model.RepresentableCount), (7, 1, model.Count), (123, 400, model.Count), (42, 10, 300), (5, 60, 40) })
        {
            var vector = model.Vector(query).ToArray();
            var scanned = Scanning(model).MostSimilarToVector(vector, topN, limit, [query]);
            var sketched = model.MostSimilarToVector(vector, topN, limit, [query]);

            Assert.Equal(scanned.Select(w => w.Index), sketched.Select(w => w.Index));
            // Comparing bits is stricter than comparing floats: 0 and -0 would count as different
            // here, as would two different NaN patterns.
            Assert.Equal(scanned.Select(w => BitConverter.SingleToInt32Bits(w.Similarity)), sketched.Select(w => BitConverter.SingleToInt32Bits(w.Similarity)));
        }
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(1e30f)]
    public void A_query_with_an_extreme_value_gets_the_full_scan_answer(float value)
    {
        var model = TestModels.Random(500, 20, seed: 3);
        var vector = model.Vector(4).ToArray();
        // The vector is a copy, so the model keeps its own row. 1e30 is finite, but it swamps the
        // other 19 terms of the dot product, while infinity and NaN leave no finite largest
        // magnitude to scale by.
        vector[7] = value;
        var scanned = Scanning(model).MostSimilarToVector(vector, 10);
        var sketched = model.MostSimilarToVector(vector, 10);

        Assert.Equal(scanned.Select(w => w.Index), sketched.Select(w => w.Index));
        Assert.Equal(scanned.Select(w => BitConverter.SingleToInt32Bits(w.Similarity)), sketched.Select(w => BitConverter.SingleToInt32Bits(w.Similarity)));
    }

    // Odd dimensions (a last group of four padded) with a last block of eight rows; a whole
    // number of groups; and dimensions for which the query's codes are held lower so the sums fit.
    public static TheoryData<int, int, string> KernelCases
    {
        get
        {
            var cases = new TheoryData<int, int, string>();
            // Taken from the enum, so a kernel added there gets these three cases without a change
            // here.
            foreach (var kernel in Enum.GetNames<QuantisedRows.Kernel>())
            {
                cases.Add(37, 1000, kernel);
                cases.Add(100, 77, kernel);
                cases.Add(300, 35, kernel);
            }

            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(KernelCases))]
    public void Every_sketch_kernel_gives_the_exact_integer_dot_products(int dimensions, int count, string kernelName)
    {
        var kernel = Enum.Parse<QuantisedRows.Kernel>(kernelName);
        Skip.IfNot(QuantisedRows.IsSupported(kernel), $"This processor lacks the instructions of the {kernel} kernel, so it cannot be checked here.");
        var model = TestModels.Random(count, dimensions, seed: dimensions + count);
        // The cast holds only for a model whose rows are floats in memory, as TestModels builds
        // them here; other rows would throw.
        var sketch = new QuantisedRows((FloatRows)model.Rows);
        // These codes feed both sides: PackQuery arranges them for the kernels, and the expected
        // sums use them directly. The test therefore pins the dot products, not how the query is
        // rounded.
        var codes = new short[sketch.Stride];
        sketch.SketchQuery(model.PaddedVector(3), codes);
        var packed = new int[sketch.PackedLength];
        sketch.PackQuery(codes, packed);

        // The row codes as the sketch rounds them: each value times 127 / the row's largest magnitude.
        var expected = Enumerable.Range(0, count).Select(i =>
        {
            var row = model.Vector(i).ToArray();
            // With a largest magnitude of 0.5 the factor is 254, so -0.25 becomes -63.5 and rounds
            // to the even -64.
            var factor = 127f / row.Max(MathF.Abs);
            // Only the real dimensions are summed, so the padding of the last group must add
            // nothing to a kernel's result.
            return row.Select((v, k) => (int)Math.Clamp(MathF.Round(v * factor), -127, 127) * codes[k]).Sum();
        }).ToArray();

        var all = new int[count];
        sketch.Dots(packed, 0, all, kernel);
        Assert.Equal(expected, all);

        // Starts at row 16 and stops five rows short of the end, to show that a scan may begin and
        // finish inside the rows. With 35 rows that leaves 14, rows 16 to 29, matching
        // expected[16..^5].
        var later = new int[count - 16 - 5];
        sketch.Dots(packed, 16, later, kernel);
        Assert.Equal(expected[16..^5], later);
    }

    /// <summary>
    /// The kernels are listed by hand, so a new one must be added here as well.
    /// </summary>
    [SkippableTheory]
    [InlineData("Vnni")]
    [InlineData("Avx2")]
    [InlineData("Scalar")]
    public void The_sketched_search_through_each_kernel_answers_as_the_full_scan(string kernelName)
    {
        var kernel = Enum.Parse<QuantisedRows.Kernel>(kernelName);
        Skip.IfNot(QuantisedRows.IsSupported(kernel), $"This processor lacks the instructions of the {kernel} kernel, so it cannot be checked here.");
        foreach (var built in new[] { TestModels.Random(2000, 37, seed: 21), TestModels.Clustered(3000, 48, clusters: 30, seed: 22) })
        {
            // Only the kernel is set. Scanning later copies these options and changes UseSketch
            // alone, so the two searches differ in nothing else.
            var model = built.WithSearch(new WordSearchOptions { SketchKernel = kernel });
            foreach (var (query, topN, limit) in new[] { (0, 50, model.RepresentableCount), (9, 300, model.Count), (17, 5, 250) })
            {
                var vector = model.Vector(query).ToArray();
                var scanned = Scanning(model).MostSimilarToVector(vector, topN, limit, [query]);
                var sketched = model.MostSimilarToVector(vector, topN, limit, [query]);

                Assert.Equal(scanned.Select(w => w.Index), sketched.Select(w => w.Index));
                Assert.Equal(scanned.Select(w => BitConverter.SingleToInt32Bits(w.Similarity)), sketched.Select(w => BitConverter.SingleToInt32Bits(w.Similarity)));
            }
        }
    }

    /// <summary>The same model searched by the full scan alone.</summary>
    static WordModel Scanning(WordModel model) => model.WithSearch(model.Search with { UseSketch = false });

    // 3,000 words in 30 repeated directions: every score ties with a hundred others.
    static WordModel Ties()
    {
        // The fixed seed gives the same directions on every run. Words 7, 37, 67 and so on hold
        // identical vectors, and so get identical scores.
        var random = new Random(5);
        var directions = Enumerable.Range(0, 30).Select(_ => Enumerable.Range(0, 24).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray()).ToArray();
        return new WordModel(Enumerable.Range(0, 3000).Select(i => $"w{i}").ToArray(), Enumerable.Range(0, 3000).SelectMany(i => directions[i % 30]).ToArray(), 24);
    }
}
