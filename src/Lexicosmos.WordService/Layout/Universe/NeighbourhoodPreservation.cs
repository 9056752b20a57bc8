using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// How well a map keeps neighbourhoods: over a seeded sample of words, the share of each word's
/// k nearest words by cosine that are also among its k nearest in the map (Euclidean), averaged.
/// </summary>
static class NeighbourhoodPreservation
{
    public static double Measure(WordModel model, ReadOnlySpan<float> positions, int sampleSize = 2000, int k = 10, ulong seed = 7, int threads = 0)
    {
        var n = positions.Length / 3;
        if (n <= k) return 1;

        var sample = Sample(n, Math.Min(sampleSize, n), seed);
        var shared = new int[sample.Length];
        var points = positions.ToArray();
        Parallel.For(0, sample.Length, new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount }, s =>
        {
            var word = sample[s];
            var near = model.MostSimilarToVector(model.Vector(word), k, n, [word]).Select(w => w.Index).ToHashSet();
            var closest = new TopN(k);
            Span<float> one = stackalloc float[1];
            float x = points[3 * word], y = points[3 * word + 1], z = points[3 * word + 2];
            for (var j = 0; j < n; j++)
            {
                if (j == word) continue;

                float dx = points[3 * j] - x, dy = points[3 * j + 1] - y, dz = points[3 * j + 2] - z;
                var score = -(dx * dx + dy * dy + dz * dz);
                if (closest.WouldAccept(score)) closest.Add(score, j);
            }

            shared[s] = closest.Drain().Count(c => near.Contains(c.Index));
        });

        return shared.Sum() / (double)(sample.Length * k);
    }

    /// <summary>A seeded sample of distinct word indices (a partial Fisher–Yates shuffle).</summary>
    internal static int[] Sample(int n, int size, ulong seed)
    {
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;

        var random = new CounterRandom(seed, 0, 0);
        for (var i = 0; i < size; i++)
        {
            var j = i + random.Below(n - i);
            (order[i], order[j]) = (order[j], order[i]);
        }

        return order[..size];
    }
}
