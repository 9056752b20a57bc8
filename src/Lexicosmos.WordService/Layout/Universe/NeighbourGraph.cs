using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// Each word's nearest words by cosine among the first <see cref="Count"/> words of a model, the
/// word itself left out, most similar first. Found with the model's own searches: the exact scan
/// for models searched exactly, the approximate index (its candidates scored again exactly) for
/// models that have one. Every word's list is found on its own, so the graph is the same whatever
/// the number of threads.
/// </summary>
sealed class NeighbourGraph
{
    NeighbourGraph(int count, int neighbours, int[] indices, float[] similarities)
    {
        Count = count;
        Neighbours = neighbours;
        Indices = indices;
        Similarities = similarities;
    }

    public int Count { get; }

    /// <summary>Neighbours per word; a word with fewer (a tiny model) has its list padded with -1.</summary>
    public int Neighbours { get; }

    /// <summary>Row-major, <see cref="Neighbours"/> per word.</summary>
    public int[] Indices { get; }

    public float[] Similarities { get; }

    public static NeighbourGraph Build(WordModel model, int count, int neighbours, ParallelOptions parallel, Action<int>? wordsDone = null)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, model.Count);
        var k = Math.Max(1, Math.Min(neighbours, count - 1));
        var indices = new int[count * k];
        var similarities = new float[count * k];
        Array.Fill(indices, -1);
        var done = 0;
        var approximate = model.ApproximateIndex;
        Parallel.For(0, (count + Chunk - 1) / Chunk, parallel, chunk =>
        {
            var end = Math.Min(count, (chunk + 1) * Chunk);
            for (var i = chunk * Chunk; i < end; i++)
            {
                // An index over exactly these words answers through the model's own search below.
                var found = approximate is not null && approximate.Count > count
                    ? FromIndex(model, approximate, i, count, k)
                    : null;
                found ??= model.MostSimilarToVector(model.Vector(i), k, count, [i]);
                for (var n = 0; n < found.Count && n < k; n++)
                {
                    indices[i * k + n] = found[n].Index;
                    similarities[i * k + n] = found[n].Similarity;
                }
            }

            var total = Interlocked.Add(ref done, end - chunk * Chunk);
            wordsDone?.Invoke(total);
        });
        return new NeighbourGraph(count, k, indices, similarities);
    }

    const int Chunk = 256;

    /// <summary>
    /// The word's neighbours among the first <paramref name="count"/> words from the approximate
    /// index, scored exactly, or null when the index offers too few of them (then the exact scan answers).
    /// </summary>
    static IReadOnlyList<ScoredWord>? FromIndex(WordModel model, IApproximateIndex index, int word, int count, int k)
    {
        // The index spans more words than the map: ask for more candidates and keep those inside it.
        var candidates = index.Search(model.Vector(word), Math.Max(8 * k, 128));
        Array.Sort(candidates);
        var scored = new List<ScoredWord>(candidates.Length);
        var self = model.Vector(word);
        foreach (var c in candidates)
        {
            if (c < count && c != word)
                scored.Add(new ScoredWord(model.WordAt(c), c, (float)FixedOrderMath.Dot(self, model.Vector(c))));
        }

        if (scored.Count < k) return null;

        // Highest first, ties to the more frequent word, as the searches order them.
        scored.Sort((a, b) => b.Similarity != a.Similarity ? b.Similarity.CompareTo(a.Similarity) : a.Index.CompareTo(b.Index));
        return scored.GetRange(0, k);
    }
}
