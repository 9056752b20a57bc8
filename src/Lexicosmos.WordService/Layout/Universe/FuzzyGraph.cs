namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// The neighbour graph turned into symmetric edge weights in (0, 1]: each word's neighbours are
/// weighed by exp(−(d − ρ) / σ), d the cosine distance, ρ the distance to its nearest neighbour
/// and σ chosen so the weights add up to log2(k); the weight of a pair is then the chance that
/// either end picked the other, a + b − ab. Kept as compressed rows (row i: the words linked to
/// i, in index order), so each word's edges are found together.
/// </summary>
sealed class FuzzyGraph
{
    FuzzyGraph(int count, int[] rowStart, int[] columns, float[] weights)
    {
        Count = count;
        RowStart = rowStart;
        Columns = columns;
        Weights = weights;
    }

    public int Count { get; }

    /// <summary>Row i's edges are [RowStart[i], RowStart[i + 1]).</summary>
    public int[] RowStart { get; }

    public int[] Columns { get; }

    public float[] Weights { get; }

    public static FuzzyGraph Build(NeighbourGraph graph, ParallelOptions parallel)
    {
        var n = graph.Count;
        var k = graph.Neighbours;
        var directed = new float[n * k];
        Parallel.For(0, n, parallel, i =>
            Membership(graph.Indices.AsSpan(i * k, k), graph.Similarities.AsSpan(i * k, k), directed.AsSpan(i * k, k)));

        // The reverse links, row by row in ascending order of their source.
        var reverseStart = new int[n + 1];
        foreach (var j in graph.Indices)
        {
            if (j >= 0) reverseStart[j + 1]++;
        }

        for (var i = 0; i < n; i++) reverseStart[i + 1] += reverseStart[i];

        var reverseSource = new int[reverseStart[n]];
        var reverseWeight = new float[reverseStart[n]];
        var fill = reverseStart[..n];
        for (var i = 0; i < n; i++)
        {
            for (var e = i * k; e < (i + 1) * k; e++)
            {
                var j = graph.Indices[e];
                if (j >= 0)
                {
                    reverseSource[fill[j]] = i;
                    reverseWeight[fill[j]++] = directed[e];
                }
            }
        }

        // Each row: its own links (sorted) merged with the links to it.
        var rows = new (int[] Columns, float[] Weights)[n];
        Parallel.For(0, n, parallel, i =>
        {
            var own = new List<(int Column, float Weight)>(k);
            for (var e = i * k; e < (i + 1) * k; e++)
            {
                if (graph.Indices[e] >= 0) own.Add((graph.Indices[e], directed[e]));
            }

            own.Sort((a, b) => a.Column.CompareTo(b.Column));
            var columns = new List<int>(2 * k);
            var weights = new List<float>(2 * k);
            int o = 0, r = reverseStart[i], rEnd = reverseStart[i + 1];
            while (o < own.Count || r < rEnd)
            {
                var ownColumn = o < own.Count ? own[o].Column : int.MaxValue;
                var revColumn = r < rEnd ? reverseSource[r] : int.MaxValue;
                var column = Math.Min(ownColumn, revColumn);
                var a = ownColumn == column ? own[o++].Weight : 0f;
                var b = revColumn == column ? reverseWeight[r++] : 0f;
                var w = a + b - a * b;
                if (w > 0f)
                {
                    columns.Add(column);
                    weights.Add(w);
                }
            }

            rows[i] = (columns.ToArray(), weights.ToArray());
        });

        var rowStart = new int[n + 1];
        for (var i = 0; i < n; i++) rowStart[i + 1] = rowStart[i] + rows[i].Columns.Length;

        var allColumns = new int[rowStart[n]];
        var allWeights = new float[rowStart[n]];
        for (var i = 0; i < n; i++)
        {
            rows[i].Columns.CopyTo(allColumns, rowStart[i]);
            rows[i].Weights.CopyTo(allWeights, rowStart[i]);
        }

        return new FuzzyGraph(n, rowStart, allColumns, allWeights);
    }

    /// <summary>One word's weights for its neighbours, by a bisection on σ in double precision.</summary>
    static void Membership(ReadOnlySpan<int> neighbours, ReadOnlySpan<float> similarities, Span<float> weights)
    {
        Span<double> distances = stackalloc double[neighbours.Length];
        var count = 0;
        for (var n = 0; n < neighbours.Length && neighbours[n] >= 0; n++)
            distances[count++] = Math.Max(0.0, 1.0 - similarities[n]);

        if (count == 0) return;

        var rho = distances[0];
        var target = Math.Log2(neighbours.Length);
        double lo = 0, hi = double.PositiveInfinity, sigma = 1;
        for (var step = 0; step < 64; step++)
        {
            var sum = 0.0;
            for (var n = 0; n < count; n++) sum += Math.Exp(-Math.Max(0, distances[n] - rho) / sigma);

            if (Math.Abs(sum - target) < 1e-5) break;

            if (sum > target)
            {
                hi = sigma;
                sigma = (lo + hi) / 2;
            }
            else
            {
                lo = sigma;
                sigma = double.IsPositiveInfinity(hi) ? sigma * 2 : (lo + hi) / 2;
            }
        }

        for (var n = 0; n < count; n++) weights[n] = (float)Math.Exp(-Math.Max(0, distances[n] - rho) / sigma);
    }
}
