/*
 * Evaluate keeps the pairs whose two words both lie in the model's first limit rows and hands
 * their human scores and cosines to Spearman.Correlation, which compares only the rank order. Both
 * lists grow together, so position i in each belongs to the same pair.
 */
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Evaluation;

/// <summary>Scores word pairs by the cosine of their vectors, in double precision so the figure is the same on every machine.</summary>
static class SimilarityEvaluator
{
    public static SimilarityEvaluation Evaluate(WordModel model, IReadOnlyList<WordPair> pairs, int limit)
    {
        var human = new List<double>(pairs.Count);
        var cosines = new List<double>(pairs.Count);
        foreach (var pair in pairs)
        {
            if (Known(model, pair.A, limit, out var a) && Known(model, pair.B, limit, out var b))
            {
                human.Add(pair.Score);
                cosines.Add(Cosine(model.Vector(a), model.Vector(b)));
            }
        }

        return new SimilarityEvaluation(Spearman.Correlation(human, cosines), human.Count, pairs.Count - human.Count);
    }

    static bool Known(WordModel model, string word, int limit, out int index) =>
        model.TryGetIndex(word, out index) && index < limit;

    static double Cosine(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double dot = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            dot += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }

        // Dividing by both lengths means the vectors need not be unit: (3,4) and (4,3) give 24 /
        // sqrt(25 * 25) = 0.96.
        return dot / Math.Sqrt(aa * bb);
    }
}
