using System.Buffers;
using System.Numerics.Tensors;
using Lexicosmos.WordService.Evaluation;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// A vocabulary in frequency order (index 0 is the most frequent word) with one unit-length
/// vector per word. Vectors live in one contiguous float array whose rows are padded with zeros
/// to a multiple of eight floats, so the exact scan can run whole SIMD blocks without tails.
/// Instances are immutable and safe to share between request threads.
/// </summary>
public sealed class WordModel
{
    /// <summary>Words ranked at or below this are too rare to be represented.</summary>
    public const double RareRankThreshold = 0.3;

    /// <summary>Words ranked above this are drawn as galaxies by the app.</summary>
    public const double GalaxyRankThreshold = 0.999;

    /// <summary>How far from 1 a row's computed length may be for the row to count as normalised already.</summary>
    private const float UnitTolerance = 1e-6f;

    private readonly string[] _words;
    private readonly float[] _vectors;
    private readonly Dictionary<string, int> _exact;
    private readonly Dictionary<string, int> _folded;

    /// <summary>Builds a model from rows of <paramref name="dimensions"/> floats, one per word; rows are normalised here.</summary>
    public WordModel(IReadOnlyList<string> words, ReadOnlySpan<float> vectors, int dimensions)
        : this(dimensions, words.ToArray(), Pad(vectors, words.Count, dimensions))
    {
    }

    private WordModel(int dimensions, string[] words, float[] paddedVectors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(dimensions, 1);
        if (words.Length == 0)
        {
            throw new ArgumentException("A model needs at least one word.", nameof(words));
        }

        Dimensions = dimensions;
        Stride = StrideFor(dimensions);
        if (paddedVectors.Length != (long)words.Length * Stride)
        {
            throw new ArgumentException("The vector array does not match the vocabulary size.", nameof(paddedVectors));
        }

        _words = words;
        _vectors = paddedVectors;
        _exact = new Dictionary<string, int>(words.Length, StringComparer.Ordinal);
        _folded = new Dictionary<string, int>(words.Length, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < words.Length; i++)
        {
            var row = _vectors.AsSpan(i * Stride, dimensions);
            var norm = TensorPrimitives.Norm(row);
            if (!(norm > 0f) || !float.IsFinite(norm))
            {
                throw new InvalidDataException($"Entry {i + 1} (\"{words[i]}\") has a zero or non-finite vector.");
            }

            // Rows already of unit length (a post-processed import) are kept as they are, so their
            // bits do not depend on the order in which this CPU's vector width sums the squares.
            if (MathF.Abs(norm - 1f) > UnitTolerance)
            {
                TensorPrimitives.Divide(row, norm, row);
            }

            // Frequency order means the first spelling seen is the most frequent one, which is the
            // one a case-insensitive look-up should find.
            _exact.TryAdd(words[i], i);
            _folded.TryAdd(words[i], i);
        }

        // Strict rank threshold in integers: 1 - i/N > 0.3  <=>  10 i < 7 N.
        RepresentableCount = (int)Math.Min(words.Length, (7L * words.Length + 9) / 10);
    }

    /// <summary>Takes ownership of an already padded array (stride = <see cref="StrideFor"/>), normalising it in place.</summary>
    internal static WordModel FromPadded(string[] words, float[] paddedVectors, int dimensions, VectorPostprocessing postprocessing = default) =>
        new(dimensions, words, paddedVectors) { Postprocessing = postprocessing };

    public int Count => _words.Length;

    public int Dimensions { get; }

    /// <summary>What was done to the vectors after import (recorded in the model file).</summary>
    public VectorPostprocessing Postprocessing { get; init; }

    /// <summary>Floats per stored row (dimensions rounded up to a multiple of eight).</summary>
    internal int Stride { get; }

    /// <summary>Number of leading words whose rank is above <see cref="RareRankThreshold"/>.</summary>
    public int RepresentableCount { get; }

    public IReadOnlyList<string> Words => _words;

    internal static int StrideFor(int dimensions) => (dimensions + 7) & ~7;

    public string WordAt(int index) => _words[index];

    /// <summary>The unit vector of the word at <paramref name="index"/>.</summary>
    public ReadOnlySpan<float> Vector(int index) => _vectors.AsSpan(index * Stride, Dimensions);

    internal ReadOnlySpan<float> PaddedVector(int index) => _vectors.AsSpan(index * Stride, Stride);

    internal ReadOnlySpan<float> AllPaddedVectors => _vectors;

    /// <summary>Frequency rank 1 − i/N: 1 for the most frequent word, towards 0 for the rarest.</summary>
    public float Rank(int index) => (float)(1.0 - (double)index / _words.Length);

    /// <summary>Finds a word, preferring the exact spelling and otherwise ignoring case.</summary>
    public bool TryGetIndex(string word, out int index)
    {
        ArgumentNullException.ThrowIfNull(word);
        return _exact.TryGetValue(word, out index) || _folded.TryGetValue(word, out index);
    }

    /// <summary>The <paramref name="topN"/> words most similar to <paramref name="word"/>, the word itself excluded.</summary>
    /// <param name="restrictVocab">Only the first this many words count, as answers and as the query; all by default.</param>
    public SimilarityResult MostSimilar(string word, int topN, int? restrictVocab = null)
    {
        var limit = Limit(restrictVocab);
        if (!TryGetIndex(word, out var index) || index >= limit)
        {
            return SimilarityResult.Unknown([word]);
        }

        return SimilarityResult.Found(MostSimilarToVector(Vector(index), topN, limit, [index]));
    }

    /// <summary>
    /// The <paramref name="topN"/> words whose vectors have the highest cosine with <paramref name="vector"/>,
    /// most similar first, by an exact scan of the first <paramref name="restrictVocab"/> words.
    /// </summary>
    public IReadOnlyList<ScoredWord> MostSimilarToVector(ReadOnlySpan<float> vector, int topN, int? restrictVocab = null, ReadOnlySpan<int> exclude = default)
    {
        if (vector.Length != Dimensions)
        {
            throw new ArgumentException($"Expected a vector of {Dimensions} values, got {vector.Length}.", nameof(vector));
        }

        var limit = Limit(restrictVocab);
        var query = ArrayPool<float>.Shared.Rent(Stride);
        var scores = ArrayPool<float>.Shared.Rent(limit);
        try
        {
            var q = query.AsSpan(0, Stride);
            q.Clear();
            vector.CopyTo(q);
            var norm = TensorPrimitives.Norm(vector);
            if (norm > 0f && float.IsFinite(norm))
            {
                TensorPrimitives.Divide(q, norm, q);
            }

            var s = scores.AsSpan(0, limit);
            DotKernel.Scores(_vectors, Stride, q, s);
            return Select(s, topN, exclude);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(scores);
            ArrayPool<float>.Shared.Return(query);
        }
    }

    /// <summary>
    /// a is to b as c is to ? — the best <paramref name="topN"/> answers, the three inputs excluded.
    /// Unknown inputs (or inputs outside <paramref name="restrictVocab"/>) come back as the result's unknown words, as given.
    /// </summary>
    public SimilarityResult Analogy(string a, string b, string c, int topN, AnalogyMethod method = AnalogyMethod.CosAdd, int? restrictVocab = null)
    {
        var limit = Limit(restrictVocab);
        var unknown = new List<string>(3);
        Span<int> idx = stackalloc int[3];
        string[] inputs = [a, b, c];
        for (var k = 0; k < 3; k++)
        {
            if (!TryGetIndex(inputs[k], out idx[k]) || idx[k] >= limit)
            {
                unknown.Add(inputs[k]);
            }
        }

        if (unknown.Count > 0)
        {
            return SimilarityResult.Unknown(unknown);
        }

        if (method == AnalogyMethod.CosAdd)
        {
            Span<float> target = stackalloc float[Dimensions];
            TensorPrimitives.Subtract(Vector(idx[1]), Vector(idx[0]), target);
            TensorPrimitives.Add(target, Vector(idx[2]), target);
            return SimilarityResult.Found(MostSimilarToVector(target, topN, limit, idx));
        }

        var buffer = ArrayPool<float>.Shared.Rent(limit * 4);
        try
        {
            var span = buffer.AsSpan(0, limit * 4);
            var da = span[..limit];
            var db = span.Slice(limit, limit);
            var dc = span.Slice(2 * limit, limit);
            var score = span.Slice(3 * limit, limit);
            DotKernel.Scores(_vectors, Stride, PaddedVector(idx[0]), da);
            DotKernel.Scores(_vectors, Stride, PaddedVector(idx[1]), db);
            DotKernel.Scores(_vectors, Stride, PaddedVector(idx[2]), dc);
            CosMulScores(da, db, dc, score);
            return SimilarityResult.Found(Select(score, topN, idx));
        }
        finally
        {
            ArrayPool<float>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Scores an analogy test file (sections opened by ": name", then lines "a b c d") with both
    /// 3CosAdd and 3CosMul. Questions with a word outside the first <paramref name="restrictVocab"/> words are skipped.
    /// </summary>
    public AnalogyEvaluation EvaluateAnalogies(string path, int? restrictVocab = null) =>
        AnalogyEvaluator.Evaluate(this, AnalogyTestFile.Read(path), Limit(restrictVocab));

    /// <summary>
    /// Spearman's ρ between the scores of a word-pair file (two words and a score per line) and the
    /// cosines of the pairs; pairs with a word outside the first <paramref name="restrictVocab"/> words are skipped.
    /// </summary>
    public SimilarityEvaluation EvaluateSimilarity(string path, int? restrictVocab = null) =>
        SimilarityEvaluator.Evaluate(this, WordPairFile.Read(path), Limit(restrictVocab));

    /// <summary>Shifted 3CosMul (cosines mapped to [0, 1] so the ratio stays meaningful), ε = 0.001.</summary>
    internal static void CosMulScores(ReadOnlySpan<float> da, ReadOnlySpan<float> db, ReadOnlySpan<float> dc, Span<float> score)
    {
        for (var i = 0; i < score.Length; i++)
        {
            score[i] = CosMul(da[i], db[i], dc[i]);
        }
    }

    /// <summary>One 3CosMul score from the cosines of a candidate with a, b and c.</summary>
    internal static float CosMul(float da, float db, float dc)
    {
        const float epsilon = 0.001f;
        return (db + 1f) * 0.5f * ((dc + 1f) * 0.5f) / ((da + 1f) * 0.5f + epsilon);
    }

    internal int Limit(int? restrictVocab) => restrictVocab is { } r ? Math.Clamp(r, 0, Count) : Count;

    /// <summary>Top-N by score, highest first; ties go to the more frequent word so results are stable.</summary>
    internal IReadOnlyList<ScoredWord> Select(ReadOnlySpan<float> scores, int topN, ReadOnlySpan<int> exclude)
    {
        if (topN <= 0)
        {
            return [];
        }

        var heap = new TopN(Math.Min(topN, scores.Length));
        for (var i = 0; i < scores.Length; i++)
        {
            if (heap.WouldAccept(scores[i]) && !exclude.Contains(i))
            {
                heap.Add(scores[i], i);
            }
        }

        var ordered = heap.Drain();
        var result = new ScoredWord[ordered.Length];
        for (var k = 0; k < ordered.Length; k++)
        {
            result[k] = new ScoredWord(_words[ordered[k].Index], ordered[k].Index, ordered[k].Score);
        }

        return result;
    }

    private static float[] Pad(ReadOnlySpan<float> vectors, int count, int dimensions)
    {
        if (vectors.Length != (long)count * dimensions)
        {
            throw new ArgumentException($"Expected {count} × {dimensions} values, got {vectors.Length}.", nameof(vectors));
        }

        var stride = StrideFor(dimensions);
        var padded = new float[count * stride];
        for (var i = 0; i < count; i++)
        {
            vectors.Slice(i * dimensions, dimensions).CopyTo(padded.AsSpan(i * stride));
        }

        return padded;
    }
}
