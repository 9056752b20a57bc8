using System.Buffers;
using System.Numerics.Tensors;
using System.Runtime.Intrinsics;
using Lexicosmos.WordService.Evaluation;
using Lexicosmos.WordService.Layout.Universe;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// A vocabulary in frequency order (index 0 is the most frequent word) with one unit-length
/// vector per word. Vectors live in one contiguous float array whose rows are padded with zeros
/// to a multiple of eight floats, so the exact scan can run whole SIMD blocks without tails.
/// Instances are immutable once built — words, vectors and the way they are searched
/// (<see cref="WordSearchOptions"/>) — and safe to share between request threads.
/// </summary>
public sealed class WordModel
{
    /// <summary>Words ranked at or below this are too rare to be represented.</summary>
    public const double RareRankThreshold = 0.3;

    /// <summary>How far from 1 a row's computed length may be for the row to count as normalised already.</summary>
    const float UnitTolerance = 1e-6f;

    readonly string[] _words;
    readonly VectorRows _rows;
    readonly Dictionary<string, int> _exact;
    readonly Dictionary<string, int> _folded;
    readonly QuantisedRows? _sketch;
    readonly WordSearchOptions _search;

    /// <summary>Builds a model from rows of <paramref name="dimensions"/> floats, one per word; rows are normalised here.</summary>
    public WordModel(IReadOnlyList<string> words, ReadOnlySpan<float> vectors, int dimensions)
        : this(words.ToArray(), Floats(Pad(vectors, words.Count, dimensions), words.Count, dimensions, out var floats), floats)
    {
    }

    /// <param name="normalise">The float rows to bring to unit length here, or null when <paramref name="rows"/> already are.</param>
    WordModel(string[] words, VectorRows rows, FloatRows? normalise)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rows.Dimensions, 1);
        if (words.Length == 0) throw new ArgumentException("A model needs at least one word.", nameof(words));

        if (rows.Count != words.Length)
            throw new ArgumentException("The vector rows do not match the vocabulary size.", nameof(rows));

        Dimensions = rows.Dimensions;
        Stride = rows.Stride;
        _words = words;
        _rows = rows;
        _exact = new Dictionary<string, int>(words.Length, StringComparer.Ordinal);
        _folded = new Dictionary<string, int>(words.Length, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < words.Length; i++)
        {
            if (normalise is not null)
            {
                var row = normalise.MutableRow(i)[..Dimensions];
                var norm = FixedOrderMath.Norm(row);
                if (!(norm > 0f) || !float.IsFinite(norm))
                    throw new InvalidDataException($"Entry {i + 1} (\"{words[i]}\") has a zero or non-finite vector.");

                // Rows already of unit length (a post-processed import) are kept as they are, so their
                // bits do not depend on the order in which this CPU's vector width sums the squares.
                if (MathF.Abs(norm - 1f) > UnitTolerance) TensorPrimitives.Divide(row, norm, row);
            }

            // Frequency order means the first spelling seen is the most frequent one, which is the
            // one a case-insensitive look-up should find.
            _exact.TryAdd(words[i], i);
            _folded.TryAdd(words[i], i);
        }

        // Strict rank threshold in integers: 1 - i/N > 0.3  <=>  10 i < 7 N.
        RepresentableCount = (int)Math.Min(words.Length, (7L * words.Length + 9) / 10);
        _sketch = rows is FloatRows floats ? new QuantisedRows(floats) : null;
        _search = WordSearchOptions.Default;
    }

    /// <summary>The same words and vectors (shared, not copied), searched as <paramref name="search"/> says.</summary>
    WordModel(WordModel model, WordSearchOptions search)
    {
        if (search.ApproximateIndex is { } index && (index.Count != model.RepresentableCount || index.Dimensions != model.Dimensions))
            throw new ArgumentException("The approximate index was built for another model.", nameof(search));

        if (!QuantisedRows.IsSupported(search.SketchKernel))
            throw new PlatformNotSupportedException($"This processor lacks the {search.SketchKernel} kernel.");

        Dimensions = model.Dimensions;
        Stride = model.Stride;
        Postprocessing = model.Postprocessing;
        StoredUniverse = model.StoredUniverse;
        RepresentableCount = model.RepresentableCount;
        _words = model._words;
        _rows = model._rows;
        _exact = model._exact;
        _folded = model._folded;
        _sketch = model._sketch;
        _search = search;
    }

    /// <summary>Takes ownership of an already padded array (stride = <see cref="StrideFor"/>), normalising it in place.</summary>
    internal static WordModel FromPadded(string[] words, float[] paddedVectors, int dimensions, VectorPostprocessing postprocessing = default, UniverseMap? universe = null) =>
        new(words, Floats(paddedVectors, words.Length, dimensions, out var floats), floats) { Postprocessing = postprocessing, StoredUniverse = universe };

    /// <summary>A model over rows that are already unit length (a memory-mapped file written by the importer).</summary>
    internal static WordModel FromRows(string[] words, VectorRows rows, VectorPostprocessing postprocessing = default, UniverseMap? universe = null) =>
        new(words, rows, normalise: null) { Postprocessing = postprocessing, StoredUniverse = universe };

    static FloatRows Floats(float[] padded, int count, int dimensions, out FloatRows floats) =>
        floats = new FloatRows(padded, count, dimensions);

    public int Count => _words.Length;

    public int Dimensions { get; }

    /// <summary>What was done to the vectors after import (recorded in the model file).</summary>
    public VectorPostprocessing Postprocessing { get; init; }

    /// <summary>The universe map stored in the model file, or null when the file holds none.</summary>
    internal UniverseMap? StoredUniverse { get; init; }

    /// <summary>Floats per stored row (dimensions rounded up to a multiple of eight).</summary>
    internal int Stride { get; }

    /// <summary>Number of leading words whose rank is above <see cref="RareRankThreshold"/>.</summary>
    public int RepresentableCount { get; }

    public IReadOnlyList<string> Words => _words;

    /// <summary>Whether the vectors sit in memory (false: read from a memory-mapped file as needed).</summary>
    public bool IsInMemory => _rows.IsInMemory;

    /// <summary>The approximate index that answers searches over the representable words, when the model has one.</summary>
    internal IApproximateIndex? ApproximateIndex => _search.ApproximateIndex;

    /// <summary>How this model searches.</summary>
    internal WordSearchOptions Search => _search;

    internal VectorRows Rows => _rows;

    internal static int StrideFor(int dimensions) => (dimensions + 7) & ~7;

    public string WordAt(int index) => _words[index];

    /// <summary>The unit vector of the word at <paramref name="index"/>.</summary>
    public ReadOnlySpan<float> Vector(int index) => _rows.Row(index)[..Dimensions];

    internal ReadOnlySpan<float> PaddedVector(int index) => _rows.Row(index);

    /// <summary>scores[i] = row i · query (query padded to <see cref="Stride"/>) for the first scores.Length rows.</summary>
    internal void ScoreRows(ReadOnlySpan<float> paddedQuery, Span<float> scores) => _rows.Scores(paddedQuery, 0, scores);

    /// <summary>
    /// A model over the same words and vectors that searches as <paramref name="search"/> says; this
    /// one stays as it is. An approximate index is built from a model's vectors first, then handed
    /// to the model that searches through it this way.
    /// </summary>
    internal WordModel WithSearch(WordSearchOptions search) => new(this, search);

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
        if (!TryGetIndex(word, out var index) || index >= limit) return SimilarityResult.Unknown([word]);

        return SimilarityResult.Found(MostSimilarToVector(Vector(index), topN, limit, [index]));
    }

    /// <summary>
    /// The <paramref name="topN"/> words whose vectors have the highest cosine with <paramref name="vector"/>,
    /// most similar first, by an exact scan of the first <paramref name="restrictVocab"/> words.
    /// </summary>
    public IReadOnlyList<ScoredWord> MostSimilarToVector(ReadOnlySpan<float> vector, int topN, int? restrictVocab = null, ReadOnlySpan<int> exclude = default)
    {
        if (vector.Length != Dimensions)
            throw new ArgumentException($"Expected a vector of {Dimensions} values, got {vector.Length}.", nameof(vector));

        var limit = Limit(restrictVocab);
        if (topN <= 0 || limit == 0) return [];

        var query = ArrayPool<float>.Shared.Rent(Stride);
        try
        {
            var q = query.AsSpan(0, Stride);
            q.Clear();
            vector.CopyTo(q);
            var norm = FixedOrderMath.Norm(vector);
            if (norm > 0f && float.IsFinite(norm) && MathF.Abs(norm - 1f) > UnitTolerance) TensorPrimitives.Divide(q, norm, q);

            var best = _search.ApproximateIndex is { } index && limit == index.Count
                ? ApproximateTop(index, q, topN, exclude)
                : ExactTop(q, topN, limit, exclude);
            var result = new ScoredWord[best.Length];
            for (var k = 0; k < best.Length; k++) result[k] = new ScoredWord(_words[best[k].Index], best[k].Index, best[k].Score);

            return result;
        }
        finally
        {
            ArrayPool<float>.Shared.Return(query);
        }
    }

    /// <summary>
    /// The exact scan: rows are scored a block at a time into a buffer that stays in L1, and only
    /// scores above the running threshold of the top-N reach the heap.
    /// </summary>
    (float Score, int Index)[] ExactTop(ReadOnlySpan<float> q, int topN, int limit, ReadOnlySpan<int> exclude) =>
        _sketch is { } sketch && _search.UseSketch ? SketchedTop(sketch, q, topN, limit, exclude) : ScannedTop(q, topN, limit, exclude);

    /// <summary>The 8-bit sketch searches read, for a model whose rows are in memory.</summary>
    internal QuantisedRows? Sketch => _sketch;

    (float Score, int Index)[] ScannedTop(ReadOnlySpan<float> q, int topN, int limit, ReadOnlySpan<int> exclude)
    {
        const int block = 512;
        var heap = new TopN(Math.Min(topN, limit));
        Span<float> scores = stackalloc float[block];
        for (var start = 0; start < limit; start += block)
        {
            var s = scores[..Math.Min(block, limit - start)];
            _rows.Scores(q, start, s);
            heap.Offer(s, start, exclude);
        }

        return heap.Drain();
    }

    /// <summary>
    /// The exact top-N read through the 8-bit sketch: every row gets a sketched score with a bound
    /// on its float score; the N best lower bounds give a threshold no true top-N score is below,
    /// so only rows whose upper bound reaches it are scored in float — in index order, through the
    /// same kernel and heap as the full scan, which makes the answer the full scan's to the bit.
    /// </summary>
    (float Score, int Index)[] SketchedTop(QuantisedRows sketch, ReadOnlySpan<float> q, int topN, int limit, ReadOnlySpan<int> exclude)
    {
        const int block = 512;
        var capacity = Math.Min(topN, limit);
        Span<short> codes = stackalloc short[sketch.Stride];
        var (queryScale, queryError) = sketch.SketchQuery(q, codes);
        var queryNorm = Math.Sqrt(FixedOrderMath.Dot(q, q)) * (1 + 1e-6);
        if (!float.IsFinite(queryScale) || !double.IsFinite(queryError) || !double.IsFinite(queryNorm))
        {
            // A query with an infinite or NaN value has no bound to work with: the full scan answers it.
            return ScannedTop(q, topN, limit, exclude);
        }

        // |float score − sketched score| ≤ error_j · k1 + k0: the two sketch errors (Cauchy–Schwarz),
        // the float kernel's own rounding (at most Stride · 2^-23 here), and the float arithmetic below.
        var k1 = Vector256.Create((float)((queryNorm + queryError) * (1 + 1e-5)));
        var k0 = Vector256.Create((float)((queryError * (1 + 1e-6) + Stride * Math.Pow(2, -23) * queryNorm) * (1 + 1e-5) + 1e-6));
        var qs = Vector256.Create(queryScale);
        Span<int> packed = stackalloc int[sketch.PackedLength];
        sketch.PackQuery(codes, packed);
        var padded = (limit + 7) & ~7;

        // The floor under the threshold comes from the runs' largest lower bounds; an excluded row
        // may be a run's largest, so as many more runs are counted as rows are excluded.
        var floorRank = capacity + exclude.Length;
        var runLength = SketchThreshold.RunLength(limit, floorRank);
        var runs = runLength == 0 ? 0 : limit / runLength;
        var bounds = ArrayPool<float>.Shared.Rent(2 * padded + runs);
        try
        {
            // Every row's bounds first (the rows past the limit, up to a multiple of eight, get NaN,
            // which passes no comparison), then the threshold from the lower bounds, then the rows
            // whose upper bound reaches it.
            var lower = bounds.AsSpan(0, padded);
            var upper = bounds.AsSpan(padded, padded);
            var maxima = bounds.AsSpan(2 * padded, runs);
            var runMax = Vector256.Create(float.NegativeInfinity);
            var run = 0;
            var runLeft = runLength;
            Span<int> dots = stackalloc int[block];
            var scales = sketch.Scales;
            var errors = sketch.Errors;
            for (var start = 0; start < limit; start += block)
            {
                var n = Math.Min(block, limit - start);
                var d = dots[..n];
                sketch.Dots(packed, start, d, _search.SketchKernel);
                for (var j = 0; j < n; j += 8)
                {
                    var i = start + j;
                    if (j + 8 <= n)
                    {
                        var approx = Vector256.ConvertToSingle(Vector256.Create(d.Slice(j, 8))) * (Vector256.Create(scales.Slice(i, 8)) * qs);
                        var bound = Vector256.Create(errors.Slice(i, 8)) * k1 + k0;
                        var lo = approx - bound;
                        (approx + bound).CopyTo(upper[i..]);
                        lo.CopyTo(lower[i..]);
                        runMax = Vector256.Max(runMax, lo);
                        runLeft -= 8;
                        if (runLeft == 0 && run < runs)
                        {
                            maxima[run++] = SketchThreshold.Largest(runMax);
                            runMax = Vector256.Create(float.NegativeInfinity);
                            runLeft = runLength;
                        }
                    }
                    else
                    {
                        // The last, partial group lies past every whole run: its bounds count for no run's maximum.
                        for (var t = 0; t < 8; t++)
                        {
                            var ok = j + t < n;
                            var approx = ok ? d[j + t] * (scales[i + t] * queryScale) : 0f;
                            var bound = ok ? errors[i + t] * k1[0] + k0[0] : 0f;
                            upper[i + t] = ok ? approx + bound : float.NaN;
                            lower[i + t] = ok ? approx - bound : float.NaN;
                        }
                    }
                }
            }

            foreach (var row in exclude)
            {
                if ((uint)row < (uint)limit)
                {
                    lower[row] = float.NaN;
                    upper[row] = float.NaN;
                }
            }

            var threshold = SketchThreshold.Of(lower, capacity, SketchThreshold.Floor(maxima, floorRank));
            var heap = new TopN(capacity);
            Span<float> one = stackalloc float[1];
            var candidates = ArrayPool<int>.Shared.Rent(256);
            try
            {
                var found = SketchThreshold.AtOrAbove(upper, threshold, ref candidates);

                // The candidates' rows lie scattered over the model: ask for all of them before
                // scoring the first, so their cache misses overlap instead of queueing one by one.
                var rows = candidates.AsSpan(0, found);
                if (_search.PrefetchCandidates)
                {
                    foreach (var row in rows) _rows.Prefetch(row);
                }

                foreach (var row in rows)
                {
                    _rows.Scores(q, row, one);
                    if (heap.WouldAccept(one[0])) heap.Add(one[0], row);
                }
            }
            finally
            {
                ArrayPool<int>.Shared.Return(candidates);
            }

            return heap.Drain();
        }
        finally
        {
            ArrayPool<float>.Shared.Return(bounds);
        }
    }

    /// <summary>
    /// Candidates from the approximate index, scored again with the exact kernel so the order
    /// (and ties, by frequency) follows the same rule as the exact scan.
    /// </summary>
    (float Score, int Index)[] ApproximateTop(IApproximateIndex index, ReadOnlySpan<float> q, int topN, ReadOnlySpan<int> exclude)
    {
        var found = index.Search(q[..Dimensions], topN + exclude.Length);
        var heap = new TopN(Math.Max(1, Math.Min(topN, found.Length)));
        Span<float> one = stackalloc float[1];
        Array.Sort(found);
        foreach (var i in found)
        {
            if ((uint)i >= (uint)index.Count || exclude.Contains(i)) continue;

            _rows.Scores(q, i, one);
            if (heap.WouldAccept(one[0])) heap.Add(one[0], i);
        }

        return heap.Drain();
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
            if (!TryGetIndex(inputs[k], out idx[k]) || idx[k] >= limit) unknown.Add(inputs[k]);
        }

        if (unknown.Count > 0) return SimilarityResult.Unknown(unknown);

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
            _rows.Scores(PaddedVector(idx[0]), 0, da);
            _rows.Scores(PaddedVector(idx[1]), 0, db);
            _rows.Scores(PaddedVector(idx[2]), 0, dc);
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
        for (var i = 0; i < score.Length; i++) score[i] = CosMul(da[i], db[i], dc[i]);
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
        if (topN <= 0) return [];

        var heap = new TopN(Math.Min(topN, scores.Length));
        heap.Offer(scores, 0, exclude);
        var ordered = heap.Drain();
        var result = new ScoredWord[ordered.Length];
        for (var k = 0; k < ordered.Length; k++)
            result[k] = new ScoredWord(_words[ordered[k].Index], ordered[k].Index, ordered[k].Score);

        return result;
    }

    static float[] Pad(ReadOnlySpan<float> vectors, int count, int dimensions)
    {
        if (vectors.Length != (long)count * dimensions)
            throw new ArgumentException($"Expected {count} × {dimensions} values, got {vectors.Length}.", nameof(vectors));

        var stride = StrideFor(dimensions);
        var padded = new float[count * stride];
        for (var i = 0; i < count; i++) vectors.Slice(i * dimensions, dimensions).CopyTo(padded.AsSpan(i * stride));

        return padded;
    }
}
