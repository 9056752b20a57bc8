using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>Settings of the universe map; the defaults are what the service and the bundled map use.</summary>
sealed record UniverseLayoutOptions
{
    /// <summary>Nearest words each word is linked to.</summary>
    public int Neighbours { get; init; } = 10;

    public int Epochs { get; init; } = 500;

    /// <summary>Random words pushed away per pull.</summary>
    public int NegativeSamples { get; init; } = 5;

    public float LearningRate { get; init; } = 1f;

    /// <summary>The a of the similarity curve 1 / (1 + a·d²) in the map.</summary>
    public float Attraction { get; init; } = 1f;

    /// <summary>Weight of the push away from random words against the pull of neighbours.</summary>
    public float Repulsion { get; init; } = 4f;

    public ulong Seed { get; init; } = 42;
}

/// <summary>
/// A 3-D map of a model's first words (its most frequent ones), similar words near each other:
/// the nearest-neighbour graph of the words, its fuzzy edge weights, a start on the principal
/// directions, then a graph layout by stochastic gradient steps. The same model and settings give
/// the same map to the bit at any thread count and vector width. Coordinates are centred on the
/// mean and scaled so the largest lies at ±1.
/// </summary>
static class UniverseLayout
{
    /// <summary>Share of the progress taken by the neighbour search (the epochs take the rest).</summary>
    const double SearchShare = 0.4;

    /// <param name="progress">Per mille of the work done; may be called from several threads.</param>
    public static float[] Compute(WordModel model, int count, UniverseLayoutOptions options, ParallelOptions parallel, Action<int>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, model.Count);
        var positions = new float[count * 3];
        if (count < 3) return positions;

        var graph = NeighbourGraph.Build(model, count, options.Neighbours, parallel, done => progress?.Invoke((int)(1000 * SearchShare * done / count)));
        var fuzzy = FuzzyGraph.Build(graph, parallel);
        PrincipalStart.Place(model, count, parallel).CopyTo(positions, 0);
        GraphLayoutOptimiser.Optimise(fuzzy, positions, options, parallel,
            epoch => progress?.Invoke((int)(1000 * (SearchShare + (1 - SearchShare) * epoch / options.Epochs))));
        Normalise(positions);
        return positions;
    }

    /// <summary>Centres the points on their mean and scales them into [−1, 1] (sums in index order).</summary>
    internal static void Normalise(float[] positions)
    {
        var n = positions.Length / 3;
        Span<double> mean = stackalloc double[3];
        for (var i = 0; i < n; i++)
        {
            for (var c = 0; c < 3; c++) mean[c] += positions[3 * i + c];
        }

        for (var c = 0; c < 3; c++) mean[c] /= n;

        var largest = 0.0;
        for (var e = 0; e < positions.Length; e++) largest = Math.Max(largest, Math.Abs(positions[e] - mean[e % 3]));

        var scale = largest > 0 ? 1 / largest : 0;
        for (var e = 0; e < positions.Length; e++) positions[e] = (float)((positions[e] - mean[e % 3]) * scale);
    }
}
