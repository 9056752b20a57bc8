using System.Runtime.CompilerServices;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// Places the words of a fuzzy graph in 3-D by stochastic gradient steps, in the way of UMAP and
/// LargeVis: each edge pulls its two words together as often as its weight says (the heaviest
/// edge once an epoch), and each pull comes with a few random words pushed away (negative
/// sampling); the step size falls linearly to zero over the epochs.
///
/// Deterministic at any thread count: an epoch reads every other word where it was at the start
/// of the epoch and writes the new places to a second buffer, and a word's steps are taken by one
/// thread in the order of its edges, so no result depends on which thread ran what or when. The
/// random words come from a counter-based generator keyed by seed, epoch and edge. The
/// similarity curve is 1 / (1 + a·d²), whose gradients are plain arithmetic (no pow), so the map
/// does not depend on the maths library either.
/// </summary>
static class GraphLayoutOptimiser
{
    const float GradientClip = 4f;

    public static void Optimise(FuzzyGraph graph, float[] positions, UniverseLayoutOptions options, ParallelOptions parallel, Action<int>? epochDone = null)
    {
        var n = graph.Count;
        var edges = graph.Columns.Length;
        var epochs = options.Epochs;
        var maxWeight = 0f;
        foreach (var w in graph.Weights) maxWeight = Math.Max(maxWeight, w);

        // Epochs between samples of an edge; edges too light to be sampled once are left out (NaN).
        var every = new float[edges];
        var nextSample = new float[edges];
        var everyNegative = new float[edges];
        var nextNegative = new float[edges];
        for (var e = 0; e < edges; e++)
        {
            var w = graph.Weights[e];
            if (maxWeight > 0 && w >= maxWeight / epochs)
            {
                every[e] = maxWeight / w;
                nextSample[e] = every[e];
                everyNegative[e] = every[e] / options.NegativeSamples;
                nextNegative[e] = everyNegative[e];
            }
            else
            {
                every[e] = float.NaN;
                nextSample[e] = float.NaN;
            }
        }

        var current = positions;
        var next = new float[positions.Length];
        var a = options.Attraction;
        var blocks = (n + Block - 1) / Block;
        for (var epoch = 0; epoch < epochs; epoch++)
        {
            var rate = options.LearningRate * (1f - (float)epoch / epochs);
            var read = current;
            var write = next;
            var at = epoch;
            Parallel.For(0, blocks, parallel, b =>
            {
                var end = Math.Min(n, (b + 1) * Block);
                for (var i = b * Block; i < end; i++)
                    Step(graph, read, write, i, at, rate, a, options, every, nextSample, everyNegative, nextNegative);
            });
            (current, next) = (next, current);
            epochDone?.Invoke(epoch + 1);
        }

        if (!ReferenceEquals(current, positions)) current.CopyTo(positions, 0);
    }

    // Words per work item: only scheduling, the results do not depend on it.
    const int Block = 512;

    static void Step(FuzzyGraph graph, float[] read, float[] write, int i, int epoch, float rate, float a, UniverseLayoutOptions options,
        float[] every, float[] nextSample, float[] everyNegative, float[] nextNegative)
    {
        var n = graph.Count;
        float x = read[3 * i], y = read[3 * i + 1], z = read[3 * i + 2];
        for (var e = graph.RowStart[i]; e < graph.RowStart[i + 1]; e++)
        {
            if (!(nextSample[e] <= epoch)) continue;

            var j = graph.Columns[e];
            {
                float dx = x - read[3 * j], dy = y - read[3 * j + 1], dz = z - read[3 * j + 2];
                var d2 = dx * dx + dy * dy + dz * dz;
                if (d2 > 0f)
                {
                    var coefficient = -2f * a / (a * d2 + 1f);
                    x += Clip(coefficient * dx) * rate;
                    y += Clip(coefficient * dy) * rate;
                    z += Clip(coefficient * dz) * rate;
                }
            }

            nextSample[e] += every[e];
            var negatives = (int)((epoch - nextNegative[e]) / everyNegative[e]);
            var random = new CounterRandom(options.Seed, (ulong)epoch, (ulong)e);
            for (var s = 0; s < negatives; s++)
            {
                var k = random.Below(n);
                if (k == i) continue;

                float dx = x - read[3 * k], dy = y - read[3 * k + 1], dz = z - read[3 * k + 2];
                var d2 = dx * dx + dy * dy + dz * dz;
                if (d2 > 0f)
                {
                    var coefficient = 2f * options.Repulsion / ((0.001f + d2) * (a * d2 + 1f));
                    x += Clip(coefficient * dx) * rate;
                    y += Clip(coefficient * dy) * rate;
                    z += Clip(coefficient * dz) * rate;
                }
            }

            nextNegative[e] += negatives * everyNegative[e];
        }

        write[3 * i] = x;
        write[3 * i + 1] = y;
        write[3 * i + 2] = z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Clip(float g) => Math.Clamp(g, -GradientClip, GradientClip);
}

/// <summary>A small counter-based generator (SplitMix64 over a key): the n-th number depends only on the key and n.</summary>
struct CounterRandom(ulong seed, ulong a, ulong b)
{
    ulong _state = Mix(Mix(seed ^ 0x9E3779B97F4A7C15UL) ^ a * 0xBF58476D1CE4E5B9UL) ^ b * 0x94D049BB133111EBUL;

    public ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>A whole number in [0, n), by the multiply-shift mapping of the top 32 bits.</summary>
    public int Below(int n) => (int)(((Next() >> 32) * (ulong)n) >> 32);

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
