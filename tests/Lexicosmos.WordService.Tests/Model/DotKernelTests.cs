using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Tests.Model;

/// <summary>
/// Scores must be the same bits on every machine: the 512-, 256- and 128-bit paths add in one
/// fixed order, so neighbour lists and their ties cannot change with the CPU's vector width.
/// (On a CPU without a width its path runs in software, which computes the same thing.)
/// </summary>
public sealed class DotKernelTests
{
    [Theory]
    [InlineData(8, 3)]
    [InlineData(104, 37)]   // stride 104: a last half block of eight
    [InlineData(112, 41)]
    [InlineData(304, 9)]
    public void Every_vector_width_gives_the_same_bits_and_the_right_value(int stride, int rows)
    {
        var random = new Random(stride * 31 + rows);
        var data = Enumerable.Range(0, stride * rows).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var query = Enumerable.Range(0, stride).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var s512 = new float[rows];
        var s256 = new float[rows];
        var s128 = new float[rows];

        DotKernel.Scores(data, stride, query, s512, 512);
        DotKernel.Scores(data, stride, query, s256, 256);
        DotKernel.Scores(data, stride, query, s128, 128);
        var chosen = new float[rows];
        DotKernel.Scores(data, stride, query, chosen);

        for (var i = 0; i < rows; i++)
        {
            var exact = Enumerable.Range(0, stride).Sum(k => (double)data[i * stride + k] * query[k]);
            Assert.Equal(exact, s256[i], 1e-4);
            Assert.Equal(BitConverter.SingleToInt32Bits(s256[i]), BitConverter.SingleToInt32Bits(s512[i]));
            Assert.Equal(BitConverter.SingleToInt32Bits(s256[i]), BitConverter.SingleToInt32Bits(s128[i]));
            Assert.Equal(BitConverter.SingleToInt32Bits(s256[i]), BitConverter.SingleToInt32Bits(chosen[i]));
        }
    }

    [Fact]
    public void Equal_scores_rank_by_frequency_whatever_the_block_they_fall_in()
    {
        // 3,000 words in 30 repeated directions: every score ties with a hundred others, across
        // the scan's blocks, so the answer is fully decided by the tie rule (lower index first).
        var random = new Random(5);
        var directions = Enumerable.Range(0, 30).Select(_ => Enumerable.Range(0, 24).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray()).ToArray();
        var flat = Enumerable.Range(0, 3000).SelectMany(i => directions[i % 30]).ToArray();
        var model = new WordModel(Enumerable.Range(0, 3000).Select(i => $"w{i}").ToArray(), flat, 24);

        var result = model.MostSimilarToVector(model.Vector(7), 250, exclude: [7]);

        var expected = Enumerable.Range(0, 3000).Where(i => i != 7)
            .Select(i => (Index: i, Score: model.Vector(i).ToArray().Zip(model.Vector(7).ToArray(), (a, b) => (double)a * b).Sum()))
            .OrderByDescending(p => Math.Round(p.Score, 5)).ThenBy(p => p.Index).Take(250).Select(p => p.Index);
        Assert.Equal(expected, result.Select(w => w.Index));
    }

    [Theory]
    [InlineData(16, 9)]
    [InlineData(100, 23)]   // a partial last block of four
    [InlineData(300, 6)]
    [InlineData(8, 5)]
    public void Float16_rows_score_exactly_as_their_widened_floats_on_every_width(int dimensions, int rows)
    {
        var random = new Random(dimensions + rows);
        // Include tiny values: halves below 2^-14 are subnormal and must widen exactly too.
        var values = Enumerable.Range(0, dimensions * rows).Select(i => (Half)((random.NextDouble() * 2 - 1) * (i % 7 == 0 ? 1e-5 : 1))).ToArray();
        var halves = values.Select(BitConverter.HalfToInt16Bits).ToArray();
        var query = Enumerable.Range(0, dimensions).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var stride = WordModel.StrideFor(dimensions);
        var widened = new float[rows * stride];
        var paddedQuery = new float[stride];
        query.CopyTo(paddedQuery, 0);
        for (var i = 0; i < rows; i++)
        {
            for (var k = 0; k < dimensions; k++) widened[i * stride + k] = (float)values[i * dimensions + k];
        }

        var expected = new float[rows];
        DotKernel.Scores(widened, stride, paddedQuery, expected, 256);
        var scaled = HalfKernel.ScaleQuery(paddedQuery, dimensions, new float[HalfKernel.PaddedLength(dimensions)]).ToArray();
        foreach (var width in new[] { 512, 256, 128 })
        {
            var scores = new float[rows];
            HalfKernel.Scores(ref halves[0], dimensions, dimensions, scaled, scores, width);
            Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), scores.Select(BitConverter.SingleToInt32Bits));
        }
    }
}
